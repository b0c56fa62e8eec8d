using Stardrift.Host.Input;

namespace Stardrift.Host.Platform;

/// <summary>
/// The game services as the game sees them: requests go on to the program's services (<see cref="Outside"/>), but
/// every answer, and whether the player is signed in, reaches the game only through the world's input door, at the
/// start of the frame after it arrived. The door records the answers with the frame, so a replay hears exactly the
/// answers the run heard, on the same frames, whatever the services of the replaying world would say.
/// </summary>
/// <remarks>
/// Answers are handed on in the order the game asked (an answer that overtakes an earlier request's waits for it),
/// at most <see cref="FrameInput.MaxAnswers"/> a frame. While a replay plays, sign-in and sign-out are not passed on
/// (they would change the player's real profile), reports and screens are, and the outside's answers are not heard.
/// </remarks>
public sealed class GameServicesDoor : IGameServices, ISpeedMarkedScores, IDeliversResults
{
    private readonly World _world;
    private readonly Queue<Action<bool>?> _waiting = new();
    private readonly Dictionary<long, bool> _arrived = new();
    private IGameServices _outside = new OfflineGameServices();
    private long _asked;
    private long _answered;
    private long _taken;
    private bool _signedIn;

    internal GameServicesDoor(World world) => _world = world;

    /// <summary>The program's services (the local profile, a score server's client, a test's fake).</summary>
    public IGameServices Outside
    {
        get => _outside;
        set => _outside = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Requests asked and not answered yet.</summary>
    public int Waiting => _waiting.Count;

    /// <summary>Signed in as far as the game has heard through the door.</summary>
    public bool IsSignedIn => _signedIn;

    private bool Replaying => _world.Door.Source != null;

    /// <inheritdoc/>
    public void SignIn(Action<bool> done)
    {
        long n = Ask(done);
        if (!Replaying) _outside.SignIn(ok => Arrive(n, ok));
    }

    /// <inheritdoc/>
    public void Activate() => _outside.Activate();

    /// <summary>Passed on; the game hears that nobody is signed in from the next frame's input.</summary>
    public void SignOut()
    {
        if (!Replaying) _outside.SignOut();
    }

    /// <inheritdoc/>
    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        long n = Ask(done);
        _outside.ReportScore(score, leaderboardId, Replaying ? Unheard : ok => Arrive(n, ok));
    }

    /// <summary>
    /// A score played below full speed goes on with its speed to services whose boards can mark it; services that
    /// cannot are not given it, and the game hears that it was not posted. At 100 % it is an ordinary score.
    /// </summary>
    public void ReportScore(long score, string leaderboardId, int speedPercent, Action<bool> done)
    {
        if (speedPercent >= 100)
        {
            ReportScore(score, leaderboardId, done);
            return;
        }
        long n = Ask(done);
        if (_outside is ISpeedMarkedScores marked) marked.ReportScore(score, leaderboardId, speedPercent, Replaying ? Unheard : ok => Arrive(n, ok));
        else if (!Replaying) Arrive(n, false);
    }

    /// <inheritdoc/>
    public void ReportProgress(string achievementId, double progress, Action<bool> done)
    {
        long n = Ask(done);
        _outside.ReportProgress(achievementId, progress, Replaying ? Unheard : ok => Arrive(n, ok));
    }

    /// <inheritdoc/>
    public void ShowLeaderboards() => _outside.ShowLeaderboards();

    /// <inheritdoc/>
    public void ShowLeaderboard(string leaderboardId) => _outside.ShowLeaderboard(leaderboardId);

    /// <inheritdoc/>
    public void ShowAchievements() => _outside.ShowAchievements();

    private static readonly Action<bool> Unheard = static _ => { };

    private long Ask(Action<bool>? done)
    {
        _waiting.Enqueue(done);
        return _asked++;
    }

    private void Arrive(long request, bool ok)
    {
        // An answer given twice (a faulty service) counts once.
        if (request >= _taken) _arrived.TryAdd(request, ok);
    }

    /// <summary>
    /// Live, first thing in a frame: the answers that have arrived, in the order asked, and a change of the
    /// player's sign-in go into the frame's input.
    /// </summary>
    internal void Take(ref FrameInput frame)
    {
        bool outside = _outside.IsSignedIn;
        if (outside != _signedIn) frame.Events |= outside ? FrameEvents.SignedIn : FrameEvents.SignedOut;
        int count = 0;
        uint bits = 0;
        while (count < FrameInput.MaxAnswers && _arrived.Remove(_taken, out bool ok))
        {
            if (ok) bits |= 1u << count;
            count++;
            _taken++;
        }
        frame.Answers = (byte)count;
        frame.AnswerBits = bits;
        if (count > 0) frame.Events |= FrameEvents.Answered;
    }

    /// <summary>With the frame's input: the sign-in it says, then its answers to the oldest requests.</summary>
    void IDeliversResults.DeliverResults()
    {
        var frame = _world.Door.Current;
        if ((frame.Events & FrameEvents.SignedIn) != 0) _signedIn = true;
        if ((frame.Events & FrameEvents.SignedOut) != 0) _signedIn = false;
        for (int i = 0; i < frame.Answers; i++)
        {
            // A replay whose answers outnumber its requests has diverged already; the state hash says where.
            if (!_waiting.TryDequeue(out var done)) break;
            _answered++;
            if (done == null) continue;
            try
            {
                done((frame.AnswerBits & (1u << i)) != 0);
            }
            catch (Exception e)
            {
                if (done.Target is Scenes.Behaviour b && !b.Object.IsRemoved) b.World.Hooks.Report(b, "game-services answer", e);
                else _world.Log.Write($"Error in a game-services answer: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>Adds what the game has heard to a state hash: signed in, and requests asked and answered.</summary>
    internal void AddStateTo(ref Diagnostics.StateHasher h)
    {
        h.Add(_signedIn);
        h.Add(_asked);
        h.Add(_answered);
    }
}
