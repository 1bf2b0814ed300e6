namespace Pinvale.Engine;

public sealed partial class Runtime
{
    Input? input;

    /// <summary>This frame's input; set <see cref="Engine.Input.Source"/> to feed it.</summary>
    public Input Input => input ??= new Input(Log);

    void SampleInput() => Input.BeginFrame(Time.FrameDelta);

    void BeginPhysicsStepInput() => Input.BeginPhysicsStep();

    void EndPhysicsStepInput() => Input.EndPhysicsStep();

    void EndFrameInput() => Input.EndFrame();
}
