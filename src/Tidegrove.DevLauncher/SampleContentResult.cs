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

    /// <summary>The public key that verifies the signed hot-update assembly of both builds.</summary>
    public required string HotFixPublicKey { get; init; }

    /// <summary>The files the patch set replaces, by name.</summary>
    public required IReadOnlyList<string> PatchFiles { get; init; }

    /// <summary>False when everything was up to date and nothing was built.</summary>
    public required bool Built { get; init; }
}
