/*
 * Carries one requester's delegates, instance record and three parameters until its load
 * completes; Reset nulls all six references, so an idle pooled object keeps none of them alive.
 */
namespace Tidegrove.Shell.Resource;

/// <summary>One requester waiting for an asynchronous load; pooled.</summary>
public class AsyncCallBack
{
    public OnAsyncFinsih? m_DealFinish;
    public ResouceObj? m_ResObj;
    public OnAsyncObjFinish? m_DealObjFinish;
    public object? m_Param1;
    public object? m_Param2;
    public object? m_Param3;

    public void Reset()
    {
        m_DealFinish = null;
        m_ResObj = null;
        m_DealObjFinish = null;
        m_Param1 = null;
        m_Param2 = null;
        m_Param3 = null;
    }
}
