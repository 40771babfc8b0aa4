namespace Tidegrove.Bench;

/// <summary>Benchmarks by name; each prints its last line as "NAME ratio=R target=T".</summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Console.Error.WriteLine("usage: Tidegrove.Bench NAME");
        return 2;
    }
}
