using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;
using Newtonsoft.Json;
using Newtonsoft.Json.Serialization;

namespace Velto.Engine;

/// <summary>
/// Record members as a component engine sees them: instance fields that are public or marked
/// <see cref="SerializeField"/>, base class first, each in declaration order. Properties,
/// read-only and <see cref="NonSerializedAttribute"/> fields are not keys. A field that hides
/// one of its base class (<c>new string status</c>) takes that key.
/// </summary>
internal sealed class RecordContractResolver : DefaultContractResolver
{
    private readonly bool _fillTwoDimensional;

    public RecordContractResolver(bool fillTwoDimensional) => _fillTwoDimensional = fillTwoDimensional;

    private static readonly ConcurrentDictionary<Type, List<MemberInfo>> Members = new();

    protected override List<MemberInfo> GetSerializableMembers(Type objectType) =>
        new(Members.GetOrAdd(objectType, static t => Collect(t)));

    private static List<MemberInfo> Collect(Type type)
    {
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType) chain.Insert(0, t);
        var list = new List<MemberInfo>();
        foreach (var t in chain)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsDefined(typeof(NonSerializedAttribute)) || f.IsDefined(typeof(CompilerGeneratedAttribute))) continue;
                if (!f.IsPublic && !f.IsDefined(typeof(SerializeField))) continue;
                list.RemoveAll(m => m.Name == f.Name);
                list.Add(f);
            }
        }
        return list;
    }

    protected override JsonProperty CreateProperty(MemberInfo member, MemberSerialization memberSerialization)
    {
        var p = base.CreateProperty(member, memberSerialization);
        p.Readable = true;
        p.Writable = true;
        // The plain reader cannot fill two-dimensional arrays; the key is skipped, the field stays null.
        if (!_fillTwoDimensional && member is FieldInfo { FieldType: { IsArray: true } ft } && ft.GetArrayRank() > 1)
            p.Ignored = true;
        return p;
    }
}
