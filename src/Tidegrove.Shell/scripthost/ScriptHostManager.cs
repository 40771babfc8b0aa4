using System.Reflection;
using System.Runtime.CompilerServices;
using Tidegrove.Platform.Assets;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Logging;
using Tidegrove.Platform.Prefs;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Scripting;
using Tidegrove.Platform.Serialization;
using Tidegrove.Shell.Log;
using Tidegrove.Shell.Resource;

namespace Tidegrove.Shell.ScriptHost;

/// <summary>
/// Owns the script domain: loads the hot-update assembly, declares to the domain what the scripts need, and makes
/// the shell's calls into named script managers. Main thread only; script code runs synchronously on it.
/// </summary>
public class ScriptHostManager : Singleton<ScriptHostManager>
{
    /// <summary>A slot for scripts; the shell neither sets nor calls it.</summary>
    public Action<string>? DelegateAction;

    /// <summary>Resource path of the hot-update assembly's bytes.</summary>
    public static string DLLPATH = "Assets/GameData/Data/HotFix/HotFixdll.bytes";

    /// <summary>Resource path of the assembly's debug symbols; never loaded.</summary>
    public static string PDBPATH = "Assets/GameData/Data/HotFix/HotFixpdb.bytes";

    /// <summary>Resource path of the signature that vouches for the bytes at <see cref="DLLPATH"/>.</summary>
    public static string SIGPATH = "Assets/GameData/Data/HotFix/HotFixsig.bytes";

    /// <summary>
    /// The preference that keeps the highest edition of the hot-update assembly this device has loaded; a lower
    /// edition is refused from then on, so a patch server cannot roll the scripts back.
    /// </summary>
    public const string Key_Edition = "HotFixEdition";

    /// <summary>The console message of a load that failed.</summary>
    private const string LoadFailed = "Ostrel AppDomain LoadAssembly Loading Fail...";

    /// <summary>The start of the error line that says why a load failed.</summary>
    private const string NotLoaded = "hot-update assembly not loaded: ";

    private ScriptDomain? m_AppDomain;
    private Func<string, Type?>? m_ComponentTypes;
    private ScriptType? m_MainToHotFix;
    private ScriptMethod? m_MainToWebSocketReq;
    private ScriptType? m_WebSocketHotFixManager;

    /// <summary>The script domain; null before the assembly is loaded.</summary>
    public ScriptDomain? ScriptDomain => m_AppDomain;

    /// <summary>
    /// Loads the hot-update assembly from the content and declares to it what the scripts need. Called once, by the
    /// update panel when the content is up to date; the scripts are started afterwards by binding a
    /// <see cref="HotFixBehaviour"/> to "HotFix.Sctipts.Main".
    /// </summary>
    public void Init() => LoadHotFixAssembly();

    /// <summary>
    /// Reads the assembly asset at <see cref="DLLPATH"/> and its signature at <see cref="SIGPATH"/> afresh through the
    /// resource cache (cached copies are released first, so the content just downloaded is what loads), then loads
    /// them as <see cref="LoadHotFixAssembly(byte[], byte[])"/> does, with the same failures.
    /// </summary>
    public void LoadHotFixAssembly() => Load(() =>
    {
        ReleaseCached(DLLPATH);
        ReleaseCached(SIGPATH);
        var image = ResourceManager.Instance.LoadResource<TextAsset>(DLLPATH)?.Bytes
            ?? throw new InvalidDataException(NotLoaded + "the asset " + DLLPATH + " cannot be loaded");
        return (image, ResourceManager.Instance.LoadResource<TextAsset>(SIGPATH)?.Bytes);
    });

    /// <summary>
    /// Loads <paramref name="image"/> as the hot-update assembly into a fresh domain, which replaces the previous one,
    /// and declares to it what the scripts need (<see cref="InitializeScriptDomain"/>). The image must carry a valid
    /// <paramref name="signature"/> under the public key of the settings. A missing or bad signature, or bytes that
    /// are not an assembly, and an edition below the highest this device has loaded (<see cref="Key_Edition"/>), are
    /// logged with the reason and then as a failed load, and fail with
    /// <see cref="InvalidDataException"/>; the fresh domain then stays empty of types and nothing is declared.
    /// </summary>
    public void LoadHotFixAssembly(byte[] image, byte[]? signature) => Load(() => (image, signature));

    /// <summary>
    /// Drops the cached copy of an asset so that the next load reads the bundle again. Only a cached asset is
    /// released: releasing one that is not cached would log a double-release error on every first start.
    /// </summary>
    private static void ReleaseCached(string path)
    {
        if (ResourceManager.Instance.AssetDic.ContainsKey(Crc32Util.GetCrc32(path)))
        {
            ResourceManager.Instance.ReleaseResouce(path, true);
        }
    }

    private void Load(Func<(byte[] Image, byte[]? Signature)> read)
    {
        if (m_AppDomain != null)
        {
            ComponentTypes.RemoveResolver(m_ComponentTypes!);
            m_AppDomain.Unload();
        }
        var domain = m_AppDomain = new ScriptDomain();
        // Prefabs of the content may name script component types; they are found in the domain first.
        m_ComponentTypes = name => domain.FindType(name)?.ReflectionType is { } type && typeof(Component).IsAssignableFrom(type) ? type : null;
        ComponentTypes.AddResolver(m_ComponentTypes);
        m_MainToHotFix = null;
        m_MainToWebSocketReq = null;
        m_WebSocketHotFixManager = null;
        try
        {
            var (image, signature) = read();
            if (!HotFixSignature.Verify(image, signature, ShellSettings.Current.HotFixPublicKey, out var edition, out var failure))
            {
                throw new InvalidDataException(NotLoaded + failure);
            }
            var highest = Preferences.GetInt(Key_Edition, 0);
            if (edition < highest)
            {
                throw new InvalidDataException(NotLoaded + $"it is edition {edition}, older than edition {highest}, which already ran on this device");
            }
            try
            {
                m_AppDomain.LoadAssembly(new MemoryStream(image, writable: false));
            }
            catch (BadImageFormatException e)
            {
                throw new InvalidDataException(NotLoaded + "the bytes are not a valid assembly (" + e.Message + ")", e);
            }
            if (edition > highest)
            {
                Preferences.SetInt(Key_Edition, edition);
            }
        }
        catch (Exception e)
        {
            // Whatever stopped the load (a refusal above, or the cache failing to read the bundle) is said first.
            ConsoleLog.LogError(e is InvalidDataException ? e.Message : NotLoaded + e.Message);
            ConsoleLog.Log(LoadFailed);
            throw;
        }
        InitializeScriptDomain();
    }

    /// <summary>
    /// Declares to the domain, once and before any script runs, the callback signatures, the conversions, the
    /// cross-binding adaptors and the add- and get-component redirections.
    /// </summary>
    public void InitializeScriptDomain()
    {
        var domain = m_AppDomain ?? throw new InvalidOperationException("No script domain is loaded.");
        ScriptDomainDeclarations.DeclareMethodCallbacks(domain.DelegateManager);
        ScriptDomainDeclarations.DeclareFunctionCallbacks(domain.DelegateManager);
        ScriptDomainDeclarations.DeclareConversions(domain.DelegateManager);
        domain.RegisterCrossBindingAdaptor(new EnumeratorAdapter());
        domain.RegisterCrossBindingAdaptor(new ScriptBehaviourAdapter());
        domain.RegisterCrossBindingAdaptor(new IExcelBinaryAdapter());
        domain.RegisterCrossBindingAdaptor(new IAsyncStateMachineAdapter());
        domain.RegisterCrossBindingAdaptor(new UIBindArrayLoopModelAdapter());
        SetupAddComponentRedirect();
        SetupGetComponentRedirect();
    }

    /// <summary>Sends every generic "AddComponent" of a scene object with one type argument to <see cref="AddCompontent"/>.</summary>
    public void SetupAddComponentRedirect() => Redirect("AddComponent", AddCompontent);

    /// <summary>Sends every generic "GetComponent" of a scene object with one type argument to <see cref="GetCompontent"/>.</summary>
    public void SetupGetComponentRedirect() => Redirect("GetComponent", GetCompontent);

    /// <summary>
    /// Add-component on <paramref name="receiver"/> for a script: an engine or shell type is added as usual; a script
    /// type gets an instance made without its constructor, wrapped by a new <see cref="ScriptBehaviourAdapter.Adaptor"/>
    /// on the scene object, whose creation step then runs the script's "Awake". Returns the script instance.
    /// </summary>
    public static object? AddCompontent(ScriptDomain domain, object? receiver, Type[] typeArguments, object?[] arguments)
    {
        var sceneObject = LiveSceneObject(receiver);
        if (typeArguments.Length != 1)
        {
            return null;
        }
        var type = typeArguments[0];
        if (!domain.IsScriptType(type))
        {
            return sceneObject.AddComponent(type);
        }
        var instance = RuntimeHelpers.GetUninitializedObject(type);
        var adaptor = sceneObject.AddComponent<ScriptBehaviourAdapter.Adaptor>();
        adaptor.AppDomain = domain;
        adaptor.ILInstance = instance;
        domain.SetShellObject(instance, adaptor);
        if (instance is Component component)
        {
            ScriptComponents.AttachShadow(component, sceneObject);
        }
        adaptor.RunCreationStep();
        return instance;
    }

    /// <summary>
    /// Get-component on <paramref name="receiver"/> for a script: an engine or shell type is looked up as usual; for
    /// a script type, the instance of the first adaptor whose instance has exactly that type (a subclass does not
    /// match), or null.
    /// </summary>
    public static object? GetCompontent(ScriptDomain domain, object? receiver, Type[] typeArguments, object?[] arguments)
    {
        var sceneObject = LiveSceneObject(receiver);
        if (typeArguments.Length != 1)
        {
            return null;
        }
        var type = typeArguments[0];
        if (!domain.IsScriptType(type))
        {
            return sceneObject.GetComponent(type);
        }
        foreach (var adaptor in sceneObject.GetComponents<ScriptBehaviourAdapter.Adaptor>())
        {
            if (adaptor.ILInstance?.GetType() == type)
            {
                return adaptor.ILInstance;
            }
        }
        return null;
    }

    private static SceneObject LiveSceneObject(object? receiver) =>
        receiver is SceneObject sceneObject && EngineObject.IsAlive(sceneObject) ? sceneObject : throw new NullReferenceException();

    private void Redirect(string name, ScriptRedirectionHandler handler)
    {
        var domain = m_AppDomain ?? throw new InvalidOperationException("No script domain is loaded.");
        foreach (var method in typeof(SceneObject).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.Static))
        {
            if (method.Name == name && method.IsGenericMethodDefinition && method.GetGenericArguments().Length == 1)
            {
                domain.RegisterRedirection(method, handler);
            }
        }
    }

    /// <summary>
    /// Calls the static script method <paramref name="method"/> with one parameter of
    /// "HotFix.Sctipts.Manager.ThirdToHotFixManager" with <paramref name="jsonstr"/>. Does nothing before the
    /// assembly is loaded or when the type or method is missing; a script error goes on to the caller.
    /// </summary>
    public void MainToHotFixManager(string method, string jsonstr)
    {
        GLog.D("MainToHotFix:{0} | {1}", method, jsonstr);
        if (m_AppDomain == null)
        {
            return;
        }
        m_MainToHotFix ??= m_AppDomain.FindType("HotFix.Sctipts.Manager.ThirdToHotFixManager");
        m_MainToHotFix?.GetMethod(method, 1)?.Invoke(null, jsonstr);
    }

    /// <summary>
    /// Hands a received WebSocket text to "OnRequest" of "HotFix.Sctipts.Common.CommonRequest", resolved once.
    /// Does nothing before the assembly is loaded; a script error goes on to the caller.
    /// </summary>
    public void MainToWebSocketReq(string jsonstr)
    {
        if (m_AppDomain == null)
        {
            return;
        }
        m_MainToWebSocketReq ??= m_AppDomain.FindType("HotFix.Sctipts.Common.CommonRequest")?.GetMethod("OnRequest", 1);
        m_MainToWebSocketReq?.Invoke(null, jsonstr);
    }

    /// <summary>
    /// Tells "HotFix.Sctipts.Manager.WebSocketHotFixManager" of a connection event by calling its static
    /// parameterless method "WebSocket" + <paramref name="method"/> ("Reconnection", "ShelterFrom").
    /// </summary>
    public void MainToWebSocketMethod(string method)
    {
        if (m_AppDomain == null)
        {
            return;
        }
        m_WebSocketHotFixManager ??= m_AppDomain.FindType("HotFix.Sctipts.Manager.WebSocketHotFixManager");
        m_WebSocketHotFixManager?.GetMethod("WebSocket" + method, 0)?.Invoke(null);
    }
}
