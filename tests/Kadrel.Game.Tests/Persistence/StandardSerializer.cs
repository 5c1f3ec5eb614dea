using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;
using Kadrel.Game.Persistence;

namespace Kadrel.Game.Tests.Persistence;

/// <summary>
/// The platforms' standard binary serializer, used only to make and check files as other
/// builds of the game would have written them.
/// </summary>
internal static class StandardSerializer
{
    /// <summary>The library name of an earlier build whose record classes had no namespace.</summary>
    public const string OtherLibrary = "Kadrel.Mobile, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    public static byte[] Serialize(object graph, bool asOtherBuild = false)
    {
        var formatter = new BinaryFormatter();
        if (asOtherBuild)
            formatter.Binder = new OtherBuildBinder();
        using var stream = new MemoryStream();
        formatter.Serialize(stream, graph);
        return stream.ToArray();
    }

    public static object Deserialize(byte[] data, bool asOtherBuild = false)
    {
        var formatter = new BinaryFormatter();
        if (asOtherBuild)
            formatter.Binder = new OtherBuildBinder();
        using var stream = new MemoryStream(data);
        return formatter.Deserialize(stream);
    }

    /// <summary>Names our classes as the other build did: its library, no namespace.</summary>
    private sealed class OtherBuildBinder : SerializationBinder
    {
        private static readonly Type[] ours =
        [
            typeof(SerializableScoreData), typeof(SerializableStatsData), typeof(SerializableAchievementData),
            typeof(SerializableMissionData), typeof(UserMission),
        ];

        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            if (Array.IndexOf(ours, serializedType) >= 0)
            {
                assemblyName = OtherLibrary;
                typeName = serializedType.Name;
            }
            else if (serializedType == typeof(List<UserMission>))
            {
                assemblyName = null;
                typeName = $"System.Collections.Generic.List`1[[{nameof(UserMission)}, {OtherLibrary}]]";
            }
            else
            {
                assemblyName = null;
                typeName = null;
            }
        }

        public override Type? BindToType(string assemblyName, string typeName)
        {
            foreach (Type type in ours)
            {
                if (typeName == type.Name)
                    return type;
            }

            if (typeName.StartsWith("System.Collections.Generic.List`1[[" + nameof(UserMission) + ",", StringComparison.Ordinal))
                return typeof(List<UserMission>);
            return null;
        }
    }
}
