namespace Tidegrove.Content.Tests;

/// <summary>One run of the content tool with its exit code and printed text.</summary>
public sealed record ToolRun(int ExitCode, string Output, string Error)
{
    public static ToolRun Of(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Program.Run(args, output, error);
        return new ToolRun(code, output.ToString(), error.ToString());
    }
}
