namespace Tidegrove.Content;

public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: Tidegrove.Content <command> [options]");
        return args.Length == 0 ? 2 : 0;
    }
}
