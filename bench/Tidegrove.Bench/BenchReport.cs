using System.Globalization;

namespace Tidegrove.Bench;

/// <summary>The closing line every benchmark prints: its measured ratio against a reference from the same run.</summary>
public static class BenchReport
{
    /// <summary>Prints "NAME ratio=R target=T" and returns 0.</summary>
    public static int Ratio(string name, double ratio, double target)
    {
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name} ratio={ratio:0.00} target={target:0.##}"));
        return 0;
    }
}
