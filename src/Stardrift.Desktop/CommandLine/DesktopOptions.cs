namespace Stardrift.Desktop.CommandLine;

/// <summary>How the program was asked to run, as read from the command line.</summary>
public sealed record DesktopOptions
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;
    public const int MinimumSide = 200;
    /// <summary>The largest window side the program asks for; beyond it the display refuses the window.</summary>
    public const int MaximumSide = 8192;
    public const int LastScene = 6;

    /// <summary>Start in borderless full screen.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Window client width in pixels (--size WxH).</summary>
    public int Width { get; init; } = DefaultWidth;

    /// <summary>Window client height in pixels (--size WxH).</summary>
    public int Height { get; init; } = DefaultHeight;

    /// <summary>Seed of the world's random numbers; null lets the program pick one.</summary>
    public int? Seed { get; init; }

    /// <summary>Build index of the scene to start in (0 to 6, 6 the asteroid field); null starts at the title.</summary>
    public int? Scene { get; init; }

    /// <summary>Folder for the settings store and the log; null uses the user's data folder.</summary>
    public string? DataDir { get; init; }

    /// <summary>Outside services behave as if there were no network.</summary>
    public bool Offline { get; init; }

    /// <summary>Log lines also go to the console.</summary>
    public bool Verbose { get; init; }

    /// <summary>No window: the world is stepped as fast as it can go.</summary>
    public bool Headless { get; init; }

    /// <summary>Stop after this many frames; null runs until the window closes.</summary>
    public int? Frames { get; init; }

    /// <summary>Write a PNG of the last frame to this file.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Every frame moves the game on by exactly 1/60 s, so that a seed replays the same run.</summary>
    public bool FixedStep { get; init; }

    /// <summary>A simple pilot flies and steers the ship.</summary>
    public bool Autopilot { get; init; }

    /// <summary>The autopilot flies and the panels of a run are answered as a player would (continues, the store,
    /// the next sector, home): a whole run plays by itself in the window.</summary>
    public bool AnswerPanels { get; init; }

    /// <summary>Play this replay file (in the window with its overlay, or headless as fast as it goes).</summary>
    public string? Replay { get; init; }

    /// <summary>Play this replay file headless, print what it reached and whether it verified, and exit.</summary>
    public string? Verify { get; init; }

    /// <summary>The level runs in full swing: endless waves at the fastest rate, the autopilot flying a ship that
    /// cannot be lost (soak runs and benchmarks).</summary>
    public bool Soak { get; init; }

    /// <summary>After the last frame, its meshes are drawn again by the game's renderer and by a bare loop, timed.</summary>
    public bool DrawBench { get; init; }

    /// <summary>Frames are drawn as fast as they can be, without the 60 fps cap.</summary>
    public bool Uncapped { get; init; }

    /// <summary>Multisampled edges: true or false as asked, null to decide by the OpenGL renderer.</summary>
    public bool? Multisampling { get; init; }

    /// <summary>The --services value that goes back to the local profile.</summary>
    public const string LocalServices = "local";

    /// <summary>The score server for the game services ("local" for the profile on this machine); null keeps the stored choice.</summary>
    public string? Services { get; init; }
}
