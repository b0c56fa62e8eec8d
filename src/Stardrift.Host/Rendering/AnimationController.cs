using Stardrift.Host.Scenes;

namespace Stardrift.Host.Rendering;

/// <summary>
/// A timed change of a scene object (a colour fade, a panel fading out): <see cref="Apply"/> receives the object and the
/// normalised time, 0 at the start and 1 at the end.
/// </summary>
public sealed class AnimationClip
{
    /// <summary>A clip of <paramref name="length"/> seconds that calls <paramref name="apply"/> with its object and the normalised time.</summary>
    /// <param name="name">The clip's name, for the log and tests.</param>
    /// <param name="length">Seconds from start to end; 0 jumps straight to the end pose.</param>
    /// <param name="apply">Sets the object's pose for a normalised time, 0 … 1; null makes a clip that only takes time.</param>
    /// <exception cref="ArgumentNullException"><paramref name="name"/> is null.</exception>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="length"/> is negative, infinite or NaN.</exception>
    public AnimationClip(string name, float length, Action<SceneObject, float>? apply = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!float.IsFinite(length) || length < 0f)
            throw new ArgumentOutOfRangeException(nameof(length), length, "a clip lasts a finite, non-negative number of seconds");
        Name = name;
        Length = length;
        Apply = apply;
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }

    /// <summary>Seconds from start to end.</summary>
    public float Length { get; }

    /// <summary>Sets the object's pose for a normalised time, 0 … 1; called with 0 when the clip starts and with 1 when it ends.</summary>
    public Action<SceneObject, float>? Apply { get; }

    /// <summary>The clip's name.</summary>
    public override string ToString() => Name;
}

/// <summary>
/// Plays clips on its object when triggers are set. A clip runs on game time, so it freezes while the game is paused,
/// and holds its last pose when it ends.
/// </summary>
public sealed class AnimationController : Behaviour
{
    private readonly Dictionary<string, AnimationClip> _triggers = new(StringComparer.Ordinal);
    private HashSet<string>? _unknownReported;
    private long _startFrame = -1;
    private double _time;

    /// <summary>The clip started last; it holds its last pose once it has ended. Null before the first trigger.</summary>
    public AnimationClip? Playing { get; private set; }

    /// <summary>Seconds into <see cref="Playing"/> (its length once it has ended).</summary>
    public float Time => (float)_time;

    /// <summary>True while <see cref="Playing"/> is still running.</summary>
    public bool IsPlaying { get; private set; }

    /// <summary><see cref="Time"/> as a fraction of the clip's length, 0 to 1.</summary>
    public float NormalizedTime => Playing == null ? 0f : Playing.Length > 0f ? Math.Clamp(Time / Playing.Length, 0f, 1f) : 1f;

    /// <summary>Makes <paramref name="trigger"/> play <paramref name="clip"/>; a trigger set again replaces its clip.</summary>
    public void AddTrigger(string trigger, AnimationClip clip)
    {
        ArgumentNullException.ThrowIfNull(trigger);
        ArgumentNullException.ThrowIfNull(clip);
        _triggers[trigger] = clip;
    }

    /// <summary>A clip is set for <paramref name="trigger"/>; null has none.</summary>
    public bool HasTrigger(string trigger) => trigger != null && _triggers.ContainsKey(trigger);

    /// <summary>
    /// Starts the trigger's clip from its beginning, at once showing its first pose; a clip already running is cut off.
    /// A trigger without a clip is ignored, with one log line per name.
    /// </summary>
    public void SetTrigger(string trigger)
    {
        if (trigger == null || !_triggers.TryGetValue(trigger, out var clip))
        {
            ReportUnknown(trigger ?? "(null)");
            return;
        }
        Playing = clip;
        _time = 0;
        IsPlaying = true;
        // The clip moves from the next frame on, whether or not this frame's step has already run.
        _startFrame = World.Clock.FrameCount;
        clip.Apply?.Invoke(Object, 0f);
        if (clip.Length <= 0f) End(clip);
    }

    /// <summary>Moves the clip playing on by the frame's game time, from the frame after it was triggered; at its end it applies the end pose once.</summary>
    protected internal override void FrameStep()
    {
        var clip = Playing;
        if (!IsPlaying || clip == null || World.Clock.FrameCount == _startFrame) return;
        _time += World.Clock.DeltaTime;
        // A clip of N frames ends on its Nth frame, whatever the rounding of the frame lengths.
        if (_time >= clip.Length - 1e-6)
        {
            End(clip);
            return;
        }
        clip.Apply?.Invoke(Object, (float)(_time / clip.Length));
    }

    private void End(AnimationClip clip)
    {
        _time = clip.Length;
        IsPlaying = false;
        clip.Apply?.Invoke(Object, 1f);
    }

    private void ReportUnknown(string trigger)
    {
        _unknownReported ??= new HashSet<string>(StringComparer.Ordinal);
        if (_unknownReported.Add(trigger))
            World.Log.Write($"No clip for the trigger '{trigger}' on '{Object.Name}'; it is ignored.");
    }
}
