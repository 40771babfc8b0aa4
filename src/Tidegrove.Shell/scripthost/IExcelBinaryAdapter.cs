using Tidegrove.Platform.Scripting;
using Tidegrove.Shell.Data;

namespace Tidegrove.Shell.ScriptHost;

/// <summary>Lets a script table class stand in for <see cref="IExcelBinary"/>: each read forwards by name.</summary>
public class IExcelBinaryAdapter : CrossBindingAdaptor
{
    public override Type BaseType => typeof(IExcelBinary);

    public override Type AdaptorType => typeof(Adaptor);

    public override object CreateAdaptor(ScriptDomain domain, object instance) => new Adaptor(domain, instance);

    /// <summary>
    /// Forwards each read to the script method of the same name without parameters; a missing method yields 0,
    /// 0.0, false or "" and is looked up again on the next call. Main thread only.
    /// </summary>
    public class Adaptor : RebindableAdaptor, IExcelBinary
    {
        private ScriptMethod? m_ReadInt;
        private ScriptMethod? m_ReadUInt;
        private ScriptMethod? m_ReadLong;
        private ScriptMethod? m_ReadULong;
        private ScriptMethod? m_ReadFloat;
        private ScriptMethod? m_ReadBool;
        private ScriptMethod? m_ReadString;

        public Adaptor()
        {
        }

        public Adaptor(ScriptDomain appdomain, object instance)
            : base(appdomain, instance)
        {
        }

        protected override void ForgetMethods() => m_ReadInt = m_ReadUInt = m_ReadLong = m_ReadULong = m_ReadFloat = m_ReadBool = m_ReadString = null;

        public int ReadInt() => Call(ref m_ReadInt, nameof(ReadInt), 0);

        public uint ReadUInt() => Call(ref m_ReadUInt, nameof(ReadUInt), 0u);

        public long ReadLong() => Call(ref m_ReadLong, nameof(ReadLong), 0L);

        public ulong ReadULong() => Call(ref m_ReadULong, nameof(ReadULong), 0ul);

        public float ReadFloat() => Call(ref m_ReadFloat, nameof(ReadFloat), 0f);

        public bool ReadBool() => Call(ref m_ReadBool, nameof(ReadBool), false);

        public string ReadString() => Call(ref m_ReadString, nameof(ReadString), "");

        private T Call<T>(ref ScriptMethod? method, string name, T fallback)
        {
            method ??= ScriptForwarding.Find(AppDomain, ILInstance, name, 0);
            return method == null ? fallback : (T)method.Invoke(ILInstance)!;
        }
    }
}
