namespace Stardrift.Host.Platform;

/// <summary>The game-services platform: sign-in, leaderboards and achievements.</summary>
public interface IGameServices
{
    bool IsSignedIn { get; }

    /// <summary>Asks the player to sign in; the callback receives whether it worked.</summary>
    void SignIn(Action<bool> done);
}

/// <summary>No game services: nobody is signed in, and signing in fails.</summary>
public sealed class OfflineGameServices : IGameServices
{
    public int SignInRequests { get; private set; }

    public bool IsSignedIn => false;

    public void SignIn(Action<bool> done)
    {
        SignInRequests++;
        done(false);
    }
}
