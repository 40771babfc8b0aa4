namespace Tidegrove.Shell.Resource;

/// <summary>
/// Completion of an asynchronous load made for an instance record: <c>resObj.m_ResItem</c> is the asset's cache
/// record (without an asset when loading failed). Called on the main thread.
/// </summary>
public delegate void OnAsyncFinsih(string path, ResouceObj resObj, object? param1, object? param2, object? param3);
