namespace Tidegrove.Shell.Resource;

/// <summary>Priority of an asynchronous load; the value is the index of the request list it waits in.</summary>
public enum LoadResPriority
{
    RES_HIGHT = 0,
    RES_MIDDLE = 1,
    RES_SLOW = 2,

    /// <summary>The number of priorities.</summary>
    RES_NUM = 3,
}
