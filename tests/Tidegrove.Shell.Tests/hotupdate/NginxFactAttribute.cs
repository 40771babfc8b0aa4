namespace Tidegrove.Shell.Tests.HotUpdate;

/// <summary>A test that needs nginx; on a machine without it the test is skipped with the reason shown.</summary>
public sealed class NginxFactAttribute : FactAttribute
{
    public NginxFactAttribute()
    {
        if (NginxServer.Program is null)
        {
            Skip = "nginx is not installed (Debian: apt-get install nginx-light; .ci/run installs it)";
        }
    }
}
