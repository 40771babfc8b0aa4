namespace Tidegrove.Platform.Routines;

/// <summary>
/// Work that completes later (a web request, a background load, another routine). A routine that
/// yields one resumes on the first frame that finds <see cref="IsDone"/> true. <see cref="IsDone"/>
/// is read on the main thread; background work sets it from any thread, so back it by a volatile field.
/// </summary>
public interface IAsyncOperation
{
    /// <summary>True once the work has finished, successfully or not.</summary>
    bool IsDone { get; }
}
