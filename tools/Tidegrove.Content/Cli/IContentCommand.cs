namespace Tidegrove.Content.Cli;

/// <summary>One command of the content tool ("build", "patch", ...), registered in <see cref="Program"/>.</summary>
public interface IContentCommand
{
    /// <summary>The word that selects the command on the command line.</summary>
    string Name { get; }

    /// <summary>One line of usage: the options after the command word.</summary>
    string Usage { get; }

    /// <summary>Runs the command. Failures are thrown as <see cref="ContentException"/>; the return value is the
    /// process exit code of a run that did not fail.</summary>
    int Run(CommandLine options, TextWriter output);
}
