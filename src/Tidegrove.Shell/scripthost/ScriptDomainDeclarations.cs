using System.Numerics;
using System.Reflection;
using System.Text.RegularExpressions;
using Tidegrove.Platform.Core;
using Tidegrove.Platform.Scene;
using Tidegrove.Platform.Scripting;
using Tidegrove.Platform.UI;
using Tidegrove.Shell.Resource;
using Tidegrove.Shell.UI;

namespace Tidegrove.Shell.ScriptHost;

/// <summary>
/// The callback signatures and conversions the scripts rely on when they hand callbacks to shell and engine code:
/// the declared surface of the script domain. Each conversion wraps the script callback in the named delegate type
/// the receiving code expects; the wrapper calls the callback with the same arguments and returns its result.
/// </summary>
internal static class ScriptDomainDeclarations
{
    /// <summary>Callback signatures without result, in declaration order.</summary>
    public static void DeclareMethodCallbacks(ScriptDelegateRegistry registry)
    {
        registry.RegisterMethodDelegate<bool>();
        registry.RegisterMethodDelegate<int>();
        registry.RegisterMethodDelegate<string>();
        registry.RegisterMethodDelegate<Vector2>();
        registry.RegisterMethodDelegate<string, EngineObject, object, object, object>();
        registry.RegisterMethodDelegate<int, UIBindArrayTemplate>();
        registry.RegisterMethodDelegate<PointerEventData>();
        registry.RegisterMethodDelegate<Dictionary<string, string>>();
        registry.RegisterMethodDelegate<int, SceneObject, UIBindArrayLoopModel>();
        registry.RegisterMethodDelegate<int, SceneObject, int>();
        registry.RegisterMethodDelegate<float>();
        registry.RegisterMethodDelegate<object>();
    }

    /// <summary>Callback signatures with a result, in declaration order.</summary>
    public static void DeclareFunctionCallbacks(ScriptDelegateRegistry registry)
    {
        registry.RegisterFunctionDelegate<PropertyInfo, bool>();
        registry.RegisterFunctionDelegate<string, string, int>();
        registry.RegisterFunctionDelegate<float>();
        registry.RegisterFunctionDelegate<uint, uint, int>();
        registry.RegisterFunctionDelegate<int, int, int>();
        registry.RegisterFunctionDelegate<object, object, int>();
        registry.RegisterFunctionDelegate<int>();
        registry.RegisterFunctionDelegate<bool>();
        registry.RegisterFunctionDelegate<int, string>();
        registry.RegisterFunctionDelegate<UIBindArrayLoopModelAdapter.Adaptor, UIBindArray>();
        registry.RegisterFunctionDelegate<Match, string>();
        registry.RegisterFunctionDelegate<float, float, int>();
        registry.RegisterFunctionDelegate<string, int>();
        registry.RegisterFunctionDelegate<string, string>();
    }

    /// <summary>Conversions of script callbacks to the delegate types shell and engine code expect, in declaration order.</summary>
    public static void DeclareConversions(ScriptDelegateRegistry registry)
    {
        registry.RegisterDelegateConvertor<Comparison<string>>(callback =>
            new Comparison<string>((x, y) => ((Func<string, string, int>)callback)(x, y)));
        registry.RegisterDelegateConvertor<MatchEvaluator>(callback =>
            new MatchEvaluator(match => ((Func<Match, string>)callback)(match)));
        // The tweening library and the UI events take plain functions and actions (getters, setters, completion
        // callbacks, listeners): the callback already has the type they need, and the conversion hands it on. One
        // declaration serves every use of the same type (a float setter and a slider listener are both actions of a float).
        registry.RegisterDelegateConvertor<Func<float>>(callback => (Func<float>)callback);
        registry.RegisterDelegateConvertor<Comparison<float>>(callback =>
            new Comparison<float>((x, y) => ((Func<float, float, int>)callback)(x, y)));
        registry.RegisterDelegateConvertor<Comparison<uint>>(callback =>
            new Comparison<uint>((x, y) => ((Func<uint, uint, int>)callback)(x, y)));
        registry.RegisterDelegateConvertor<Comparison<int>>(callback =>
            new Comparison<int>((x, y) => ((Func<int, int, int>)callback)(x, y)));
        registry.RegisterDelegateConvertor<Func<int>>(callback => (Func<int>)callback);
        registry.RegisterDelegateConvertor<Comparison<object>>(callback =>
            new Comparison<object>((x, y) => ((Func<object, object, int>)callback)(x, y)));
        // Element adaptors are compared as the script instances they are, through the declared (object, object) signature.
        registry.RegisterDelegateConvertor<Comparison<UIBindArrayLoopModelAdapter.Adaptor>>(callback =>
            new Comparison<UIBindArrayLoopModelAdapter.Adaptor>((x, y) => ((Func<object, object, int>)callback)(x, y)));
        registry.RegisterDelegateConvertor<Action<float>>(callback => (Action<float>)callback);
        registry.RegisterDelegateConvertor<Action>(callback => (Action)callback);
        registry.RegisterDelegateConvertor<Action<string>>(callback => (Action<string>)callback);
        registry.RegisterDelegateConvertor<Action<int>>(callback => (Action<int>)callback);
        registry.RegisterDelegateConvertor<Action<Vector2>>(callback => (Action<Vector2>)callback);
        registry.RegisterDelegateConvertor<Action<bool>>(callback => (Action<bool>)callback);
        registry.RegisterDelegateConvertor<OnAsyncObjFinish>(callback => new OnAsyncObjFinish((path, obj, param1, param2, param3) =>
            ((Action<string, EngineObject?, object?, object?, object?>)callback)(path, obj, param1, param2, param3)));
    }
}
