using Stardrift.Host.Scenes;

namespace Stardrift.Host.Time;

/// <summary>A running timed sequence; a handle to stop it.</summary>
public sealed class Sequence
{
    internal Behaviour Owner = null!;
    internal IEnumerator<Wait> Routine = null!;
    internal Wait.Kind WaitKind;
    internal double ResumeAt;
    internal long YieldFrame;
    internal int Epoch;
    internal bool Finished;

    /// <summary>The sequence has not finished, thrown or been stopped.</summary>
    public bool IsRunning => !Finished;
}
