namespace Tidegrove.Servers;

/// <summary>The `serve` command: runs the development servers until stopped.</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: Tidegrove.Servers serve [options]");
        return args.Length == 0 ? 2 : 0;
    }
}
