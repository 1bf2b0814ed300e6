namespace Pinvale.Engine;

public sealed partial class Runtime
{
    Input? input;

    /// <summary>This frame's input; set <see cref="Engine.Input.Source"/> to feed it.</summary>
    public Input Input => input ??= new Input(Log);

    partial void SampleInput() => Input.BeginFrame(Time.FrameDelta);

    partial void BeginPhysicsStepInput() => Input.BeginPhysicsStep();

    partial void EndPhysicsStepInput() => Input.EndPhysicsStep();

    partial void EndFrameInput() => Input.EndFrame();
}
