namespace Tidegrove.Shell.Tests;

/// <summary>Seeded, reproducible damage for fuzz tests: each copy has one to five bytes replaced, and one in four is also cut short.</summary>
internal static class ByteMutations
{
    public static IEnumerable<byte[]> Of(byte[] original, int seed, int count)
    {
        var random = new Random(seed);
        for (var iteration = 0; iteration < count; iteration++)
        {
            var bytes = (byte[])original.Clone();
            for (var flips = random.Next(1, 6); flips > 0; flips--)
            {
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            }
            if (random.Next(4) == 0)
            {
                bytes = bytes[..random.Next(bytes.Length)];
            }
            yield return bytes;
        }
    }
}
