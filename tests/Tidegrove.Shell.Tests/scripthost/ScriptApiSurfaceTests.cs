/*
 * Guards the shell members that scripts depend on, from two sides. One test loads the fixture
 * assembly into a script domain and forces its methods to be compiled, so a member that no longer
 * exists in the shell makes it fail. The other reads the same image as plain metadata, collects
 * the "Type.Member" names it refers to, and checks that each name in the ScriptApi table is among
 * them. TypeNames produces the type part of those names, so the table must be written in the
 * spelling it uses.
 */
using System.Collections.Immutable;
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using System.Runtime.CompilerServices;
using Tidegrove.Platform.Scripting;

namespace Tidegrove.Shell.Tests.ScriptHost;

/// <summary>
/// The shell members scripts are built against. The fixture assembly (tests/ScriptFixtures) compiles against them
/// by name; these tests load it as a script assembly and check that it resolves in a domain and covers the list.
/// </summary>
public class ScriptApiSurfaceTests
{
    private static readonly Lazy<byte[]> s_Image = new(() =>
        File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "fixtures", "ScriptApiSurface.dll")));

    /// <summary>
    /// Collected once and shared by the theory rows, because walking the metadata gives the same
    /// set each time.
    /// </summary>
    private static readonly Lazy<HashSet<string>> s_Referenced = new(ReferencedMembers);

    /// <summary>
    /// Each row is an owner type and its members, separated by single spaces; a double space would
    /// yield an empty name and fail the row. Names are those of the metadata: a property read is
    /// "get_Instance", a constructor ".ctor", a field its own name, and an int argument "Int32". An
    /// inherited member is listed under the type that declares it, so GameStart's Instance belongs
    /// to "BehaviourSingleton&lt;GameStart&gt;".
    /// </summary>
    public static TheoryData<string, string> ScriptApi => new()
    {
        { "GameStart", "SetOrientation SetCanvasGroupAlpha SetCanvasGroupBlocksRaycasts SetWorldRay SetCameraRay DoStartRoutine DoStopRoutine "
            + "m_ServerData Subpackage RecyclePoolTrs Battles AudioManagerRoot AccountKey AuxiliaryRoot UIWorldRoot UICameraRoot EventSystem" },
        { "Server", "Tag No Name Offline Busy Functions key API API_WS NewDay" },
        { "GLog", "D E" },
        { "BehaviourSingleton<GameStart>", "get_Instance" },
        { "BehaviourSingleton<CameraManager>", "get_Instance" },
        { "BehaviourSingleton<PrintScreenCamera>", "get_Instance" },
        { "BehaviourSingleton<WebSocketManager>", "get_Instance" },
        { "Singleton<HotPatchManager>", "get_Instance" },
        { "Singleton<ScriptHostManager>", "get_Instance" },
        { "Singleton<LanguageManager>", "get_Instance" },
        { "Singleton<ObjectManager>", "get_Instance" },
        { "Singleton<ResourceManager>", "get_Instance" },
        { "WebSocketManager", "WebSocketInit SendAsync CloseSocket" },
        { "ThirdToShellManager", "CallThirdApi" },
        { "HotFixPanel", "OnAwake" },
        { "ResourceManager", "PreloadRes LoadResource AsyncLoadResource ReleaseResouce ClearCache" },
        { "ObjectManager", "InstantiateObject InstantiateObjectAsync ReleaseObject ClearCache" },
        { "AUMStreamReader", ".ctor ReadInt ReadUInt ReadLong ReadULong ReadFloat ReadBool ReadString" },
        { "IslandConfig", "IslandArea" },
        { "MainUtils", "IsEditor EditorCopyText Random Replace1 WriteTxt GetChild TweenDelay GetRandomInt IsNotReachable Quit GetRandomFloat "
            + "GetRandomArray RemUIRaycaster BezierMethod ChildTran ToMd5 RemCanvas AddUIRaycaster AddCanvas Bezier2Path ResLoad" },
        { "ZephraUtility", "GetPrefs" },
        { "LanguageManager", "GetString SetLanguage AddUpdateListener" },
        { "LanguageData", "Content" },
        { "List<UIRichText>", ".ctor Add get_Item get_Count" },
        { "Dictionary<Int32,UIBindArrayTemplate>", "GetEnumerator get_Count" },
        { "Action<UIBindArray>", "Invoke" },
        { "Action<UIReference>", "Invoke" },
        { "HotPatchManager", "ComputeABPath" },
        { "UIBindArray", "Dup Get m_DicTemplate ArrayCount" },
        { "UIBindArrayTemplate", "Ref iReference m_Other" },
        { "UIReference", "GetValue Get" },
        { "PrefsUtils", "GetInt SetInt SetString GetString" },
        { "Str", "AccountData Guide" },
        { "UISkeletonFunction", "Play Add SetTimeScale UnreliablePlay SetColor SetSkin" },
        { "UIBindArrayLoop", "Init GetModels GetTemplates m_Scrollrect" },
        { "UIBindArrayLoopModel", ".ctor" },
        { "List<Adaptor>", ".ctor Add Sort ToArray get_Item get_Count RemoveAt" },
        { "UIInteractionHandler", "OnEndDrag m_OnPointerClick m_OnDoubleClick m_OnInitializePotentialDrag m_OnPointerDown m_OnPointerUp m_OnBeginDrag m_OnDrag m_OnEndDrag" },
        { "UIIslandGrouping", "GroupIndex" },
        { "CameraManager", "GameMoveCamera SetCameraConfine SetCameraConfineReduction GuidanceCameraMove m_IsMove m_CameraOffset distance m_IsGuidanceMove" },
        { "PrintScreenCamera", "CaptureScreensThree SaveImageToPath SaveImageToCamera" },
    };

    [Fact]
    public void TheScriptAssemblyResolvesEveryShellMemberItUsesInsideADomain()
    {
        var domain = new ScriptDomain();
        domain.LoadAssembly(new MemoryStream(s_Image.Value));
        // One type known by name leads to the assembly and namespace in which the others are
        // searched. A static class is marked both abstract and sealed in metadata, hence that pair
        // in the filter.
        var shellSurface = domain.FindType("ScriptApiSurface.ShellSurface")!.ReflectionType;
        // Every public static class of the fixture's namespace: each screen's surface lives in a file of its own.
        var surfaces = shellSurface.Assembly.GetTypes()
            .Where(type => type.Namespace == shellSurface.Namespace && type.IsPublic && type.IsAbstract && type.IsSealed)
            .ToArray();

        // DeclaredOnly leaves out what comes from object. PrepareMethod cannot compile an open
        // generic method without type arguments, so the surface methods must not be generic.
        var methods = surfaces.SelectMany(type => type.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)).ToArray();
        foreach (var method in methods)
        {
            // Compiling a method binds each member it touches; a member missing from the shell fails here.
            RuntimeHelpers.PrepareMethod(method.MethodHandle);
        }

        // Without this check an empty selection would pass unnoticed, as the loop and Assert.All
        // accept an empty array.
        Assert.Contains(shellSurface, surfaces);
        // A surface class without methods would contribute nothing to the check above, so it
        // counts as a failure.
        Assert.All(surfaces, surface => Assert.NotEmpty(surface.GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly)));
        Assert.True(domain.IsScriptType(shellSurface));
        domain.Unload();
    }

    [Theory]
    [MemberData(nameof(ScriptApi))]
    public void TheScriptAssemblyTouchesEveryListedMember(string type, string members)
    {
        // Collecting the absent names, instead of stopping at the first, makes the failure message
        // show all of them for the type.
        var missing = members.Split(' ').Where(member => !s_Referenced.Value.Contains(type + "." + member)).ToArray();

        Assert.Empty(missing);
    }

    private static HashSet<string> ReferencedMembers()
    {
        // The image is only parsed here, not loaded, so this works even when its references could
        // not be resolved.
        using var pe = new PEReader(ImmutableArray.Create(s_Image.Value));
        var reader = pe.GetMetadataReader();
        var names = new TypeNames(reader);
        var referenced = new HashSet<string>();
        // The table of member references holds what the assembly uses from elsewhere, including
        // the base library. Signatures are not part of the name, so overloads fall together in the
        // set: one used overload of LoadResource satisfies its entry.
        foreach (var handle in reader.MemberReferences)
        {
            var member = reader.GetMemberReference(handle);
            // A plain type is a type reference, while a constructed one such as List<UIRichText>
            // is a type specification whose signature must be decoded. Other parents give an empty
            // owner and so a name like ".Member", which no table row can match.
            var owner = member.Parent.Kind switch
            {
                HandleKind.TypeReference => names.GetTypeFromReference(reader, (TypeReferenceHandle)member.Parent, 0),
                HandleKind.TypeSpecification => reader.GetTypeSpecification((TypeSpecificationHandle)member.Parent).DecodeSignature(names, null),
                _ => "",
            };
            referenced.Add(owner + "." + reader.GetString(member.Name));
        }
        return referenced;
    }

    /// <summary>Simple names of the types a signature mentions, generic instantiations as "Name&lt;Argument&gt;".</summary>
    private sealed class TypeNames(MetadataReader metadata) : ISignatureTypeProvider<string, object?>
    {
        /// <summary>
        /// Namespace and declaring type are dropped, so types of the same simple name in different
        /// namespaces are not told apart.
        /// </summary>
        public string GetTypeFromReference(MetadataReader reader, TypeReferenceHandle handle, byte rawTypeKind) =>
            reader.GetString(reader.GetTypeReference(handle).Name);

        public string GetTypeFromDefinition(MetadataReader reader, TypeDefinitionHandle handle, byte rawTypeKind) =>
            reader.GetString(reader.GetTypeDefinition(handle).Name);

        /// <summary>
        /// Metadata names carry the number of type parameters after a backtick, which is cut off:
        /// "Dictionary`2" with Int32 and UIBindArrayTemplate becomes
        /// "Dictionary&lt;Int32,UIBindArrayTemplate&gt;". A nested type without a backtick keeps
        /// its name whole.
        /// </summary>
        public string GetGenericInstantiation(string genericType, ImmutableArray<string> typeArguments) =>
            (genericType.Contains('`') ? genericType[..genericType.IndexOf('`')] : genericType) + "<" + string.Join(",", typeArguments) + ">";

        /// <summary>
        /// Decodes the nested specification with this same provider, so inner types are spelled
        /// like outer ones.
        /// </summary>
        public string GetTypeFromSpecification(MetadataReader reader, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
            metadata.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

        /// <summary>
        /// Gives the enum's name, so int is "Int32" and string is "String", not the C# keywords.
        /// </summary>
        public string GetPrimitiveType(PrimitiveTypeCode typeCode) => typeCode.ToString();

        public string GetSZArrayType(string elementType) => elementType + "[]";

        /// <summary>
        /// The rank is not shown: arrays of two and of three dimensions both end in "[,]".
        /// </summary>
        public string GetArrayType(string elementType, ArrayShape shape) => elementType + "[,]";

        public string GetByReferenceType(string elementType) => elementType + "&";

        public string GetPointerType(string elementType) => elementType + "*";

        /// <summary>
        /// Pinning, like the custom modifiers below, does not change which type is meant, so the
        /// name passes through unchanged.
        /// </summary>
        public string GetPinnedType(string elementType) => elementType;

        public string GetModifiedType(string modifier, string unmodifiedType, bool isRequired) => unmodifiedType;

        /// <summary>
        /// Parameters are named by position, "!0" for the first of a type and "!!0" for the first
        /// of a method. The generic context is therefore not needed, and callers pass null for it.
        /// </summary>
        public string GetGenericTypeParameter(object? genericContext, int index) => "!" + index;

        public string GetGenericMethodParameter(object? genericContext, int index) => "!!" + index;

        /// <summary>
        /// Function pointers share one fixed word, so their signatures cannot be told apart.
        /// </summary>
        public string GetFunctionPointerType(MethodSignature<string> signature) => "method";
    }
}
