namespace Pinvale.Engine;

public sealed partial class Runtime
{
    AppServices? app;
    MainThreadQueue? mainThread;

    /// <summary>The queue through which other threads hand work to the main thread; drained once per frame.</summary>
    public MainThreadQueue MainThread => mainThread ??= new MainThreadQueue(Log);

    /// <summary>The application services. Until a host sets its own, they use the player's usual data folder, made only when first needed.</summary>
    public AppServices App
    {
        get => app ??= new AppServices(this);
        set => app = value ?? throw new ArgumentNullException(nameof(value));
    }
}
