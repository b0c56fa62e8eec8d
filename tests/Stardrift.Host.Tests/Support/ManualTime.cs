namespace Stardrift.Host.Tests.Support;

/// <summary>A wall clock that moves only when the test moves it.</summary>
internal sealed class ManualTime : TimeProvider
{
    public DateTimeOffset Now = new(2026, 1, 1, 12, 0, 0, TimeSpan.Zero);

    public override DateTimeOffset GetUtcNow() => Now;

    public void Advance(double seconds) => Now += TimeSpan.FromSeconds(seconds);
}
