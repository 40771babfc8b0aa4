namespace Tidegrove.DevLauncher;

/// <summary>Where the built sample content is, as the program and its servers use it.</summary>
public sealed record SampleContentResult
{
    /// <summary>The app's shipped-content folder (the bundles of version <see cref="SampleContent.Version"/>).</summary>
    public required string ShippedFolder { get; init; }

    /// <summary>The built-in resources beside it (version record, packed MD5 list, shell art).</summary>
    public required string BuiltinFolder { get; init; }

    /// <summary>The folder the patch server serves: manifest and patch set files.</summary>
    public required string PatchRoot { get; init; }

    /// <summary>The build of the newest patch set: its content folder with the overlays laid over it ("content/"),
    /// its bundles ("shipped/") and its signed scripts ("hotfix/").</summary>
    public required string NewestSetBuild { get; init; }

    /// <summary>The game's tables as the newest patch set has them (the folder of TSV files the game server's rules
    /// are read from).</summary>
    public required string GameTables { get; init; }

    /// <summary>The public key that verifies the signed hot-update assembly of both builds.</summary>
    public required string HotFixPublicKey { get; init; }

    /// <summary>The files of the newest patch set (everything that differs from the shipped build), by name.</summary>
    public required IReadOnlyList<string> PatchFiles { get; init; }

    /// <summary>False when everything was up to date and nothing was built.</summary>
    public required bool Built { get; init; }
}
