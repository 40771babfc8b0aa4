namespace Tidegrove.Platform.Skeletal;

/// <summary>A skeleton file that cannot be read; the message names the place in the file and the fault.</summary>
public sealed class SkeletonFormatException : Exception
{
    public SkeletonFormatException(string message)
        : base(message)
    {
    }

    public SkeletonFormatException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
