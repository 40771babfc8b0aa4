using Tidegrove.Shell;

namespace Tidegrove.Desktop.Launch;

/// <summary>
/// Where a launch gets its content from. The player takes the folders it was published with (<see
/// cref="PublishedContent"/>); the development launcher builds the sample content and may serve the list itself.
/// Awaited once, after the settings are loaded and before the window opens.
/// </summary>
public interface IContentSource
{
    /// <summary>The program's name in its usage text.</summary>
    string ProgramName { get; }

    /// <summary>Finds or makes the content; throws <see cref="LaunchException"/> with a message for the person
    /// running the program when it cannot.</summary>
    /// <param name="settings">The settings in force (also <see cref="ShellSettings.Current"/>); a source may fill
    /// in what its content brings, such as the scripts' public key.</param>
    /// <param name="serve">False when the window talks to no server (the component gallery): a source that could
    /// start servers starts none.</param>
    /// <param name="output">Receives progress lines: a summary line per step, every line when
    /// <paramref name="verbose"/>.</param>
    /// <param name="verbose">True when the person running the program asked for every detail ("--verbose").</param>
    Task<LaunchContent> PrepareAsync(ShellSettings settings, bool serve, TextWriter output, bool verbose);
}
