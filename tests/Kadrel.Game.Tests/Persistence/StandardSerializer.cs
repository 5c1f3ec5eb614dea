using System.Runtime.Serialization.Formatters.Binary;

namespace Kadrel.Game.Tests.Persistence;

/// <summary>
/// The platforms' standard binary serializer, used only to make and check files as other
/// builds of the game write them.
/// </summary>
internal static class StandardSerializer
{
    public static byte[] Serialize(object graph)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter().Serialize(stream, graph);
        return stream.ToArray();
    }

    public static object Deserialize(byte[] data)
    {
        using var stream = new MemoryStream(data);
        return new BinaryFormatter().Deserialize(stream);
    }
}
