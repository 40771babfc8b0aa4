namespace Tidegrove.Content.Build;

/// <summary>One step of the "build" command; the steps run in the order <see cref="Program"/> registers them, each
/// seeing what the earlier ones wrote (bundles are in the shipped folder before the packed MD5 list is made).</summary>
public interface IBuildStep
{
    /// <summary>Short name shown in the build output.</summary>
    string Name { get; }

    /// <summary>Does the step's work; failures are thrown as <see cref="Cli.ContentException"/>.</summary>
    void Run(BuildContext context);
}
