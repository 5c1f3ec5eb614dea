using L = Kadrel.Game.Persistence.SaveFileLayouts;

namespace Kadrel.Game.Persistence;

/// <summary>
/// The fixed runs of bytes in the files our writer lays out (headers, class records with their
/// library, member names and member types, references under the ids it hands out), produced
/// once by <see cref="NrbfWriter"/> itself, so the fast reader compares against exactly what
/// the writer emits and cannot drift from it.
/// </summary>
internal static class OwnSaveFileBytes
{
    public static readonly byte[] ScoreHead = HeadWithGameLibrary(L.Score);
    public static readonly byte[] StatsHead = HeadWithGameLibrary(L.Stats);
    public static readonly byte[] AchievementsHead = HeadWithGameLibrary(L.Achievements);
    public static readonly byte[] MissionsHead = HeadWithGameLibrary(L.Missions);

    public static readonly byte[] UpgradesHead = Bytes(w =>
    {
        w.WriteHeader(L.RootId);
        w.WriteSystemClassWithMembersAndTypes(L.RootId, L.Int32List);
    });

    public static readonly byte[] UpgradesItemsReference = Reference(L.UpgradesItemsId);

    public static readonly byte[] MapReference = Reference(L.StatsMapId);
    public static readonly byte[] MapRecord = Bytes(w => w.WriteSystemClassWithMembersAndTypes(L.StatsMapId, L.Int32Map));
    public static readonly byte[] EmptyMapRecord = Bytes(w => w.WriteSystemClassWithMembersAndTypes(L.StatsMapId, L.EmptyInt32Map));
    public static readonly byte[] ComparerReference = Reference(L.StatsComparerId);
    public static readonly byte[] PairsReference = Reference(L.StatsPairsId);
    public static readonly byte[] ComparerRecord = Bytes(w => w.WriteSystemClassWithMembersAndTypes(L.StatsComparerId, L.Comparer));
    public static readonly ArrayHeader PairsArray = new(L.StatsPairsId, NrbfBinaryType.SystemClass, L.PairElementType);
    public static readonly byte[] FirstPairRecord = Bytes(w => w.WriteSystemClassWithMembersAndTypes(L.StatsFirstPairId, L.Pair));

    public static readonly byte[] UnlockedReference = Reference(L.UnlockedListId);
    public static readonly byte[] RewardedReference = Reference(L.RewardedListId);
    public static readonly byte[] UnlockedListRecord = Bytes(w => w.WriteSystemClassWithMembersAndTypes(L.UnlockedListId, L.Int32List));
    public static readonly byte[] UnlockedItemsReference = Reference(L.UnlockedItemsId);
    public static readonly byte[] RewardedListRecord = Bytes(w => w.WriteClassWithId(L.RewardedListId, L.UnlockedListId));
    public static readonly byte[] RewardedItemsReference = Reference(L.RewardedItemsId);

    public static readonly byte[] MissionListReference = Reference(L.MissionListId);
    public static readonly byte[] MissionListRecord = Bytes(w => w.WriteSystemClassWithMembersAndTypes(L.MissionListId, L.MissionList));
    public static readonly byte[] MissionItemsReference = Reference(L.MissionItemsId);
    public static readonly ArrayHeader MissionArray = new(L.MissionItemsId, NrbfBinaryType.Class, L.MissionElementType);
    public static readonly byte[] FirstMissionRecord = Bytes(w => w.WriteClassWithMembersAndTypes(L.FirstMissionId, L.Mission, L.GameLibraryId));

    private static byte[] HeadWithGameLibrary(ClassLayout root) => Bytes(w =>
    {
        w.WriteHeader(L.RootId);
        w.WriteLibrary(L.GameLibraryId, L.GameLibraryName);
        w.WriteClassWithMembersAndTypes(L.RootId, root, L.GameLibraryId);
    });

    private static byte[] Reference(int id) => Bytes(w => w.WriteMemberReference(id));

    private static byte[] Bytes(Action<NrbfWriter> write)
    {
        var writer = new NrbfWriter(256);
        write(writer);
        return writer.ToArray();
    }

    /// <summary>The head of one of our object arrays: fixed bytes before and after its length.</summary>
    public sealed class ArrayHeader
    {
        public ArrayHeader(int objectId, NrbfBinaryType elementType, byte[] elementTypeInfo)
        {
            // Written with length 0, the length is the four bytes that precede the element type.
            var whole = Bytes(w => w.WriteObjectArrayHeader(objectId, 0, elementType, elementTypeInfo));
            var lengthAt = whole.Length - elementTypeInfo.Length - 1 - sizeof(int);
            BeforeLength = whole[..lengthAt];
            AfterLength = whole[(lengthAt + sizeof(int))..];
        }

        public byte[] BeforeLength { get; }

        public byte[] AfterLength { get; }
    }
}
