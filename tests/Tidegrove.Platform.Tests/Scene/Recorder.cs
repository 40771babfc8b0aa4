/*
 * Records lifecycle calls for the tests: each overridden hook passes its name to Record, which
 * writes the entry and then calls an optional callback.
 */
using Tidegrove.Platform.Scene;

namespace Tidegrove.Platform.Tests.Scene;

/// <summary>A behaviour that writes each lifecycle call to a shared log as "name.Hook".</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Shared by all recorders, so entries of several objects appear in call order; a test has to
    /// clear it itself.
    /// </summary>
    public static List<string> Log { get; } = [];

    public string Tag { get; set; } = "";

    /// <summary>
    /// Runs inside the lifecycle call, so a test can change the scene in mid-frame or throw into
    /// the engine.
    /// </summary>
    public Action<Recorder, string>? OnHook { get; set; }

    /// <summary>
    /// Worked out for each entry, so a changed Tag or object name shows from the next one on.
    /// </summary>
    private string Id => Tag.Length > 0 ? Tag : SceneObject.Name;

    protected override void Awake() => Record("Awake");

    protected override void OnEnable() => Record("OnEnable");

    protected override void Start() => Record("Start");

    protected override void Update() => Record("Update");

    protected override void LateUpdate() => Record("LateUpdate");

    protected override void FixedUpdate() => Record("FixedUpdate");

    protected override void OnDisable() => Record("OnDisable");

    protected override void OnDestroy() => Record("OnDestroy");

    protected override void OnApplicationFocus(bool hasFocus) => Record($"Focus({hasFocus})");

    protected override void OnApplicationPause(bool paused) => Record($"Pause({paused})");

    protected override void OnApplicationQuit() => Record("Quit");

    private void Record(string hook)
    {
        // Logged before the callback, so the entry precedes whatever the callback causes and
        // remains if it throws.
        Log.Add($"{Id}.{hook}");
        OnHook?.Invoke(this, hook);
    }
}
