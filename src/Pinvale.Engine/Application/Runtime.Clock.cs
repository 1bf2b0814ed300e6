namespace Pinvale.Engine;

public sealed partial class Runtime
{
    TimeProvider clock = TimeProvider.System;

    /// <summary>
    /// The wall clock the game reads for calendar dates (<c>Clock.GetLocalNow()</c>): the machine's local clock unless
    /// a test or a host sets another. It has nothing to do with game time (<see cref="Time"/>), which frames advance.
    /// </summary>
    /// <exception cref="ArgumentNullException">The value is null.</exception>
    public TimeProvider Clock
    {
        get => clock;
        set => clock = value ?? throw new ArgumentNullException(nameof(value));
    }
}
