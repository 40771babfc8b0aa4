namespace Tidegrove.Shell;

/// <summary>Where the offline-login configuration lives; its folder also holds the local models (its parent folder + "/models").</summary>
public static class LocalOfflineLogin
{
    /// <summary>Path of the offline-login configuration file; "" when there is none. Main thread.</summary>
    public static string LocalOfflineLoginConfig = "";
}
