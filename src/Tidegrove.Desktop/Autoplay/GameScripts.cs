using Tidegrove.Platform.Scripting;
using Tidegrove.Shell.ScriptHost;

namespace Tidegrove.Desktop.Autoplay;

/// <summary>
/// The island game's static entry points for the scripted session, called by name through the script host:
/// <c>DescribeIsland()</c>, <c>IsBusy()</c> and <c>HoldStill(bool)</c> of the scripts' island game. Before the
/// scripts are loaded (or when they lack the game) the game is not there: <see cref="Describe"/> answers null.
/// Main thread only.
/// </summary>
internal sealed class GameScripts
{
    /// <summary>The script type whose static methods are called.</summary>
    public const string GameType = "HotFix.Sctipts.Game.IslandGame";

    private ScriptDomain? m_Domain;
    private ScriptType? m_Game;

    /// <summary>True once the loaded scripts have the island game.</summary>
    public bool Present => Game != null;

    /// <summary>The game's description of the shown island, or null while the game is absent or has none yet (it
    /// answers null or an empty text before the island has loaded).</summary>
    public string? Describe()
    {
        var text = Call("DescribeIsland") as string;
        return string.IsNullOrWhiteSpace(text) ? null : text;
    }

    /// <summary>True while the game waits for an answer or something moves (camera, a worker, a panel's tween); true
    /// also while the game is absent, since nothing can be settled then.</summary>
    public bool IsBusy() => Call("IsBusy") is not false;

    /// <summary>Freezes or frees what moves on its own (strolling islanders, idle animations).</summary>
    public void HoldStill(bool still) => Call("HoldStill", still);

    private ScriptType? Game
    {
        get
        {
            var domain = ScriptHostManager.Instance.ScriptDomain;
            if (domain != m_Domain)
            {
                // The scripts were loaded again: look the type up afresh.
                m_Domain = domain;
                m_Game = null;
            }
            m_Game ??= domain?.FindType(GameType);
            return m_Game;
        }
    }

    private object? Call(string method, params object?[] arguments)
    {
        if (Game is not { } game)
        {
            return null;
        }
        var entry = game.GetMethod(method, arguments.Length)
            ?? throw new SessionCheckException($"the scripts' {GameType} has no static {method} with {arguments.Length} parameter(s)");
        return entry.Invoke(null, arguments);
    }
}
