/*
 * Writes each of the five save records into an NrbfWriter as one complete message. A method resets
 * the writer, writes the header and the root record with its member values, then the objects the
 * root refers to, and closes with the message end. The ids and class layouts come from
 * SaveFileLayouts, which OwnSaveFileReader uses too. The order of the calls is the file format
 * itself: values carry no names of their own, and the fast reader accepts only this sequence.
 */
using System.Runtime.InteropServices;
using L = Kadrel.Game.Persistence.SaveFileLayouts;

namespace Kadrel.Game.Persistence;

/// <summary>
/// Lays out each save record as the standard binary serializer does: the root first, then the
/// objects it refers to in the order they were first referred to, with ids given in that order.
/// Lists keep their backing array at its capacity and maps their bucket count, as that
/// serializer records them; the change counters, which mean nothing in a file, are written as 0.
/// </summary>
internal static class SaveFileEncoder
{
    /// <summary>
    /// Values are matched to the layout's members by position alone. Swapping the first two writes
    /// would still give a readable file, but with the two totals exchanged.
    /// </summary>
    public static void Score(NrbfWriter w, SerializableScoreData data)
    {
        BeginWithGameLibrary(w, L.Score);
        w.WriteDouble(data.totalSP);
        w.WriteDouble(data.totalCash);
        w.WriteDouble(data.lastSaveTime);
        w.WriteSingle(data.bonusLeftTime);
        w.WriteInt32(data.totalWatched);
        w.WriteMessageEnd();
    }

    public static void Stats(NrbfWriter w, SerializableStatsData data)
    {
        const int mapId = L.StatsMapId, comparerId = L.StatsComparerId, pairsId = L.StatsPairsId, firstPairId = L.StatsFirstPairId;
        BeginWithGameLibrary(w, L.Stats);
        w.WriteInt32(data.totalClicks);
        // Only the reference goes here, among the root's members; the map's own record follows
        // once all of them are written.
        w.WriteMemberReference(mapId);
        w.WriteInt32(data.mostClicksInASecond);
        w.WriteInt32(data.collectedCases);
        w.WriteInt32(data.totalAim);
        w.WriteInt32(data.totalCompetitive);
        w.WriteInt32(data.totalStream);
        w.WriteInt32(data.totalWatchedBonus);
        w.WriteInt32(data.totalPractices);
        w.WriteInt32(data.totalMissions);

        var map = data.collectedCaseCounts;
        // EnsureCapacity(0) changes nothing and reports the bucket count, which is what the
        // standard serializer records as the hash size.
        var hashSize = map?.EnsureCapacity(0) ?? 0;
        // What decides is the bucket count, not the number of pairs. A map whose entries were all
        // removed still has buckets, so it takes the other branch and writes a pair array of
        // length 0. A null map is written like one without buckets.
        if (hashSize == 0)
        {
            w.WriteSystemClassWithMembersAndTypes(mapId, L.EmptyInt32Map);
            w.WriteInt32(0);
            w.WriteMemberReference(comparerId);
            w.WriteInt32(0);
            w.WriteSystemClassWithMembersAndTypes(comparerId, L.Comparer);
        }
        else
        {
            w.WriteSystemClassWithMembersAndTypes(mapId, L.Int32Map);
            w.WriteInt32(0);
            w.WriteMemberReference(comparerId);
            w.WriteInt32(hashSize);
            w.WriteMemberReference(pairsId);
            w.WriteSystemClassWithMembersAndTypes(comparerId, L.Comparer);
            w.WriteObjectArrayHeader(pairsId, map!.Count, NrbfBinaryType.SystemClass, L.PairElementType);
            // Pairs are values, so they sit inside the array under negative ids.
            var pairId = firstPairId;
            // Pair ids count downwards, so the third pair has firstPairId - 2. The first pair
            // carries the full class description and later ones point back to it; the fast reader
            // computes the same ids from the index.
            foreach ((var key, var value) in map)
            {
                if (pairId == firstPairId)
                {
                    w.WriteSystemClassWithMembersAndTypes(pairId, L.Pair);
                }
                else
                {
                    w.WriteClassWithId(pairId, firstPairId);
                }

                w.WriteInt32(key);
                w.WriteInt32(value);
                pairId--;
            }
        }

        w.WriteMessageEnd();
    }

    /// <summary>
    /// The root is the list itself and no class of ours appears, so no library record is written
    /// and BeginWithGameLibrary is not used.
    /// </summary>
    public static void Upgrades(NrbfWriter w, List<int> ids)
    {
        const int itemsId = L.UpgradesItemsId;
        w.Reset();
        w.WriteHeader(L.RootId);
        WriteInt32List(w, L.RootId, ids, itemsId, layoutId: null);
        WriteInt32Items(w, itemsId, ids);
        w.WriteMessageEnd();
    }

    public static void Achievements(NrbfWriter w, SerializableAchievementData data)
    {
        const int unlockedId = L.UnlockedListId, rewardedId = L.RewardedListId, unlockedItemsId = L.UnlockedItemsId, rewardedItemsId = L.RewardedItemsId;
        BeginWithGameLibrary(w, L.Achievements);
        w.WriteMemberReference(unlockedId);
        w.WriteMemberReference(rewardedId);
        WriteInt32List(w, unlockedId, data.Unlocked, unlockedItemsId, layoutId: null);
        // The second list borrows the class description of the first, so the unlocked list must be
        // written before it. Both arrays come after both lists, in the order in which the lists
        // refer to them.
        WriteInt32List(w, rewardedId, data.Rewarded, rewardedItemsId, layoutId: unlockedId);
        WriteInt32Items(w, unlockedItemsId, data.Unlocked);
        WriteInt32Items(w, rewardedItemsId, data.Rewarded);
        w.WriteMessageEnd();
    }

    public static void Missions(NrbfWriter w, SerializableMissionData data)
    {
        const int listId = L.MissionListId, itemsId = L.MissionItemsId, firstMissionId = L.FirstMissionId;
        BeginWithGameLibrary(w, L.Missions);
        w.WriteDateTime(data.saveTime);
        w.WriteMemberReference(listId);
        w.WriteBoolean(data.missionsSeen);

        var list = data.missionData;
        // A null list gives an empty span, so both loops below are simply skipped. The span views
        // the list's own storage, so the list must not change while it is in use.
        ReadOnlySpan<UserMission> missions = CollectionsMarshal.AsSpan(list);
        // A null slot carries nothing to keep; leaving it out keeps the file loadable.
        var count = 0;
        // The count is needed before any mission is written, because the list's size, the
        // references and the first string id all depend on it.
        foreach (var mission in missions)
        {
            if (mission is not null)
            {
                count++;
            }
        }

        w.WriteSystemClassWithMembersAndTypes(listId, L.MissionList);
        w.WriteMemberReference(itemsId);
        w.WriteInt32(count);
        w.WriteInt32(0);

        // With 5 slots in use, one of them null, and a capacity of 8, count is 4: the array gets 4
        // references followed by 4 nulls.
        var capacity = Math.Max(list?.Capacity ?? 0, count);
        w.WriteObjectArrayHeader(itemsId, capacity, NrbfBinaryType.Class, L.MissionElementType);
        for (var i = 0; i < count; i++)
        {
            w.WriteMemberReference(firstMissionId + i);
        }

        w.WriteNulls(capacity - count);

        // Missions take count ids in a row and strings start right after them. WriteStringMember
        // gets the counter by reference, so the numbering runs on across all missions; the fast
        // reader derives the same starting id.
        var nextId = firstMissionId + count;
        var missionId = firstMissionId;
        foreach (var mission in missions)
        {
            if (mission is null)
            {
                continue;
            }

            // This compares ids rather than the loop position, because leading null slots are
            // skipped: the first mission actually written must carry the class description.
            if (missionId == firstMissionId)
            {
                w.WriteClassWithMembersAndTypes(missionId, L.Mission, L.GameLibraryId);
            }
            else
            {
                w.WriteClassWithId(missionId, firstMissionId);
            }

            // Title comes before type here, although the UserMission constructor takes type first.
            // Both are strings, so a swap would go unnoticed on reading.
            w.WriteStringMember(mission.Title, ref nextId);
            w.WriteStringMember(mission.Type, ref nextId);
            w.WriteStringMember(mission.ImgName, ref nextId);
            w.WriteInt32(mission.Limit);
            w.WriteInt32(mission.Progress);
            w.WriteInt32(mission.Reward);
            w.WriteBoolean(mission.IsRewarded);
            missionId++;
        }

        w.WriteMessageEnd();
    }

    /// <summary>
    /// The library must be written before the root class that names its id. The root's member
    /// values are due immediately afterwards, so a caller has to write them next, in layout order.
    /// </summary>
    private static void BeginWithGameLibrary(NrbfWriter w, ClassLayout root)
    {
        w.Reset();
        w.WriteHeader(L.RootId);
        w.WriteLibrary(L.GameLibraryId, L.GameLibraryName);
        w.WriteClassWithMembersAndTypes(L.RootId, root, L.GameLibraryId);
    }

    /// <summary>A list of ints; <paramref name="layoutId"/> names an earlier list whose class record it shares.</summary>
    private static void WriteInt32List(NrbfWriter w, int listId, List<int>? list, int itemsId, int? layoutId)
    {
        // A shared description is only valid if the list with that id has already been written in
        // the same message.
        if (layoutId is int earlier)
        {
            w.WriteClassWithId(listId, earlier);
        }
        else
        {
            w.WriteSystemClassWithMembersAndTypes(listId, L.Int32List);
        }

        w.WriteMemberReference(itemsId);
        w.WriteInt32(list?.Count ?? 0);
        w.WriteInt32(0);
    }

    private static void WriteInt32Items(NrbfWriter w, int itemsId, List<int>? list)
    {
        // The array is given its full capacity as length, not just the used part: 3 ids in a list
        // of capacity 4 make a length of 4. The size written with the list record tells a reader
        // how many slots count. A null list gives length 0.
        w.WriteInt32Array(itemsId, CollectionsMarshal.AsSpan(list), Math.Max(list?.Capacity ?? 0, list?.Count ?? 0));
    }
}
