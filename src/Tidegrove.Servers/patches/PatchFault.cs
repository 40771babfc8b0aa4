namespace Tidegrove.Servers.Patches;

/// <summary>
/// A fault injected for one file of the patch server: it applies to the next <see cref="Times"/> requests for that
/// file (all of them when null) and then clears, so a test can show a download that recovers.
/// </summary>
public sealed record PatchFault(PatchFaultKind Kind, int StatusCode = 500, int? Times = null, int StallAfterBytes = 0)
{
    public static PatchFault Status(int code, int? times = null) => new(PatchFaultKind.Status, code, times);

    public static PatchFault DropHalfway(int? times = null) => new(PatchFaultKind.DropHalfway, Times: times);

    public static PatchFault Truncate(int? times = null) => new(PatchFaultKind.Truncate, Times: times);

    public static PatchFault Corrupt(int? times = null) => new(PatchFaultKind.Corrupt, Times: times);

    public static PatchFault IgnoreRange(int? times = null) => new(PatchFaultKind.IgnoreRange, Times: times);

    public static PatchFault WrongContentRange(int? times = null) => new(PatchFaultKind.WrongContentRange, Times: times);

    public static PatchFault Overlong(int? times = null) => new(PatchFaultKind.Overlong, Times: times);

    /// <summary>Holds the request; with <paramref name="afterBytes"/> above 0 it first sends the headers (announcing the
    /// whole length) and that many bytes of the body, so a client sees a download stuck part-way.</summary>
    public static PatchFault Stall(int? times = null, int afterBytes = 0) => new(PatchFaultKind.Stall, Times: times, StallAfterBytes: afterBytes);
}
