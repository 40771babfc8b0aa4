using Tidegrove.Platform.Core;

namespace Tidegrove.Shell.Resource;

/// <summary>
/// Completion of an asynchronous load: <paramref name="obj"/> is the loaded asset (null when loading failed) or, for
/// an asynchronous instantiation, the new instance. Called on the main thread.
/// </summary>
public delegate void OnAsyncObjFinish(string path, EngineObject? obj, object? param1, object? param2, object? param3);
