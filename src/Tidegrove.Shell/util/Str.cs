namespace Tidegrove.Shell.Util;

/// <summary>Names of preference keys shared by the shell and the scripts.</summary>
public static class Str
{
    /// <summary>Read by the resource cache at start; "1" asks for loading outside bundles.</summary>
    public static readonly string OriginalData = "OriginalData";

    public static readonly string AccountData = "AccountData";

    public static readonly string Guide = "Guide";
}
