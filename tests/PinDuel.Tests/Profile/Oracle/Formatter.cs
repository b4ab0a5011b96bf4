#pragma warning disable SYSLIB0011 // the real formatter, on the tests' own objects only
using System.Runtime.Serialization;
using System.Runtime.Serialization.Formatters.Binary;

namespace PinDuel.Tests.Profile.Oracle;

/// <summary>The real binary formatter, naming the mirror types as the game's stored classes.</summary>
public static class Formatter
{
    public const string Library = "EarlierGame, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null";
    private const string Mscorlib = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    public static byte[] Serialize(object graph)
    {
        using var stream = new MemoryStream();
        new BinaryFormatter { Binder = new NameBinder() }.Serialize(stream, graph);
        return stream.ToArray();
    }

    public static MirrorPlayerData Deserialize(byte[] bytes)
    {
        using var stream = new MemoryStream(bytes);
        return (MirrorPlayerData)new BinaryFormatter { Binder = new NameBinder() }.Deserialize(stream);
    }

    private sealed class NameBinder : SerializationBinder
    {
        private static readonly Dictionary<Type, string> Names = new()
        {
            [typeof(MirrorPlayerData)] = "PlayerData",
            [typeof(MirrorEarlyPlayerData)] = "PlayerData",
            [typeof(MirrorOwnedBall)] = "OwnedBall",
            [typeof(MirrorOwnedBall[])] = "OwnedBall[]",
            [typeof(MirrorSlot)] = "ChestSlotState",
            [typeof(MirrorSlotEnum)] = "ChestSlotEnum",
            [typeof(MirrorSlotRarity)] = "ChestSlotRarity",
        };

        public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
        {
            if (Names.TryGetValue(serializedType, out var name))
            {
                assemblyName = Library;
                typeName = name;
            }
            else if (serializedType == typeof(List<MirrorOwnedBall>))
            {
                assemblyName = Mscorlib;
                typeName = "System.Collections.Generic.List`1[[OwnedBall, " + Library + "]]";
            }
            else
            {
                assemblyName = null;
                typeName = null;
            }
        }

        public override Type? BindToType(string assemblyName, string typeName) => typeName switch
        {
            "PlayerData" => typeof(MirrorPlayerData),
            "OwnedBall" => typeof(MirrorOwnedBall),
            "OwnedBall[]" => typeof(MirrorOwnedBall[]),
            "ChestSlotState" => typeof(MirrorSlot),
            "ChestSlotEnum" => typeof(MirrorSlotEnum),
            "ChestSlotRarity" => typeof(MirrorSlotRarity),
            _ when typeName.StartsWith("System.Collections.Generic.List`1[[OwnedBall,", StringComparison.Ordinal) =>
                typeof(List<MirrorOwnedBall>),
            _ => null,
        };
    }
}
