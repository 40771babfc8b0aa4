using Tidegrove.Platform.Loop;

namespace Tidegrove.Platform.UI;

/// <summary>Runs a listener so that its exception is reported (and logged) without stopping the other listeners.</summary>
internal static class ListenerGuard
{
    public static void Run(Action listener)
    {
        try
        {
            listener();
        }
        catch (Exception e)
        {
            Engine.ReportException(e);
        }
    }

    public static void Run<T>(Action<T> listener, T value)
    {
        try
        {
            listener(value);
        }
        catch (Exception e)
        {
            Engine.ReportException(e);
        }
    }
}
