namespace Spotless.Desktop;

/// <summary>What the command line asked for. Validated by <see cref="CommandLine"/>; read-only afterwards.</summary>
internal sealed record LaunchOptions
{
    public int? Level { get; init; }
    public string? DataDir { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    /// <summary>Quit after this many frames; 0 runs until the window closes.</summary>
    public int Frames { get; init; }
    public string? ScreenshotPath { get; init; }
    /// <summary>Frames at which a numbered screenshot beside <see cref="ScreenshotPath"/> is also saved.</summary>
    public int[] ShotFrames { get; init; } = [];
    public bool FixedStep { get; init; }
    public bool Autopilot { get; init; }
    public string? ContentPath { get; init; }
    public string? ScenePath { get; init; }
    public bool Bench { get; init; }
    public MsaaMode Msaa { get; init; } = MsaaMode.Auto;
    /// <summary>Check the content and quit, without a window.</summary>
    public bool Check { get; init; }
    /// <summary>Reload the current level when its files change.</summary>
    public bool Watch { get; init; }
    /// <summary>Write the run's input recording here at quit.</summary>
    public string? RecordPath { get; init; }
    /// <summary>Play this recording back instead of reading the devices.</summary>
    public string? ReplayPath { get; init; }
    /// <summary>Write the game's sounds as WAV files into this folder and quit, without a window.</summary>
    public string? ExportSounds { get; init; }
}

internal enum MsaaMode { Auto, On, Off }
