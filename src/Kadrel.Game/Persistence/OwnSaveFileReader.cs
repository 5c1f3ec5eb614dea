using System.Buffers;
using System.Runtime.InteropServices;
using B = Kadrel.Game.Persistence.OwnSaveFileBytes;
using L = Kadrel.Game.Persistence.SaveFileLayouts;

namespace Kadrel.Game.Persistence;

/// <summary>
/// Reads the five files exactly as our writer lays them out, straight from the bytes: the game
/// loads its own files at every start, and the general reader spends most of its time parsing
/// type names that our files always spell the same way. Every structural byte is compared with
/// what the writer emits, and every count is checked against the bytes left. Anything else
/// (another library or namespace, shared arrays, damage of any kind) answers null, "not one of
/// ours", and <see cref="SaveFileDecoder"/> reads it the general way, which also gives the reason
/// a damaged file is rejected. Never throws. What it accepts it decodes to the very values the
/// general reader gives, down to the collections' capacities.
/// </summary>
internal static class OwnSaveFileReader
{
    // Each mission takes at least its reference in the array, so a larger count cannot be true.
    private const int MissionReferenceBytes = 5;

    // A further pair is a record of 9 bytes and its key and value.
    private const int PairBytes = 17;

    private const ulong UtcKind = 1UL << 62;
    private const ulong TicksMask = (1UL << 62) - 1;

    public static SerializableScoreData? Score(byte[] data)
    {
        if (!Open(data, B.ScoreHead, out var r)
            || !r.TryDouble(out var sp)
            || !r.TryDouble(out var cash)
            || !r.TryDouble(out var lastSaveTime)
            || !r.TrySingle(out var bonusLeftTime)
            || !r.TryInt32(out var watched)
            || !r.ExpectEnd())
        {
            return null;
        }

        return new SerializableScoreData { totalSP = sp, totalCash = cash, lastSaveTime = lastSaveTime, bonusLeftTime = bonusLeftTime, totalWatched = watched };
    }

    public static SerializableStatsData? Stats(byte[] data)
    {
        if (!Open(data, B.StatsHead, out var r)
            || !r.TryInt32(out var totalClicks)
            || !r.Expect(B.MapReference)
            || !r.TryInt32(out var mostClicks)
            || !r.TryInt32(out var collectedCases)
            || !r.TryInt32(out var totalAim)
            || !r.TryInt32(out var totalCompetitive)
            || !r.TryInt32(out var totalStream)
            || !r.TryInt32(out var totalWatchedBonus)
            || !r.TryInt32(out var totalPractices)
            || !r.TryInt32(out var totalMissions))
        {
            return null;
        }

        var map = Int32Map(ref r);
        if (map is null || !r.ExpectEnd())
        {
            return null;
        }

        return new SerializableStatsData
        {
            totalClicks = totalClicks,
            collectedCaseCounts = map,
            mostClicksInASecond = mostClicks,
            collectedCases = collectedCases,
            totalAim = totalAim,
            totalCompetitive = totalCompetitive,
            totalStream = totalStream,
            totalWatchedBonus = totalWatchedBonus,
            totalPractices = totalPractices,
            totalMissions = totalMissions,
        };
    }

    public static List<int>? Upgrades(byte[] data)
    {
        if (!Open(data, B.UpgradesHead, out var r)
            || !r.Expect(B.UpgradesItemsReference)
            || !r.TryInt32(out var size)
            || !r.TryInt32(out _))
        {
            return null;
        }

        var list = Int32Items(ref r, L.UpgradesItemsId, size);
        return list is not null && r.ExpectEnd() ? list : null;
    }

    public static SerializableAchievementData? Achievements(byte[] data)
    {
        if (!Open(data, B.AchievementsHead, out var r)
            || !r.Expect(B.UnlockedReference)
            || !r.Expect(B.RewardedReference)
            || !r.Expect(B.UnlockedListRecord)
            || !r.Expect(B.UnlockedItemsReference)
            || !r.TryInt32(out var unlockedSize)
            || !r.TryInt32(out _)
            || !r.Expect(B.RewardedListRecord)
            || !r.Expect(B.RewardedItemsReference)
            || !r.TryInt32(out var rewardedSize)
            || !r.TryInt32(out _))
        {
            return null;
        }

        var unlocked = Int32Items(ref r, L.UnlockedItemsId, unlockedSize);
        var rewarded = unlocked is null ? null : Int32Items(ref r, L.RewardedItemsId, rewardedSize);
        if (rewarded is null || !r.ExpectEnd())
        {
            return null;
        }

        return new SerializableAchievementData { Unlocked = unlocked!, Rewarded = rewarded };
    }

    public static SerializableMissionData? Missions(byte[] data)
    {
        if (!Open(data, B.MissionsHead, out var r)
            || !r.TryInt64(out var stamp)
            || !r.Expect(B.MissionListReference)
            || !r.TryBoolean(out var seen)
            || !r.Expect(B.MissionListRecord)
            || !r.Expect(B.MissionItemsReference)
            || !r.TryInt32(out var size)
            || !r.TryInt32(out _)
            || !ArrayLength(ref r, B.MissionArray, out var length)
            || size < 0 || size > length || length > SaveFileDecoder.MaxElements
            || size > r.Remaining / MissionReferenceBytes)
        {
            return null;
        }

        // Our writer stores UTC only; the general reader turns the other kinds into UTC its own way.
        var raw = (ulong)stamp;
        if ((raw & ~TicksMask) != UtcKind || (raw & TicksMask) > (ulong)DateTime.MaxValue.Ticks)
        {
            return null;
        }

        var saveTime = new DateTime((long)(raw & TicksMask), DateTimeKind.Utc);

        for (var i = 0; i < size; i++)
        {
            if (!r.ExpectByte((byte)NrbfRecord.MemberReference) || !r.ExpectInt32(L.FirstMissionId + i))
            {
                return null;
            }
        }

        if (!Nulls(ref r, length - size))
        {
            return null;
        }

        var missions = MissionRecords(ref r, size);
        if (missions is null || !r.ExpectEnd())
        {
            return null;
        }

        return new SerializableMissionData { saveTime = saveTime, missionData = missions, missionsSeen = seen };
    }

    private static bool Open(byte[] data, byte[] head, out SaveSpanReader reader)
    {
        reader = new SaveSpanReader(data);
        // A file too large to be a save is damaged; only the general reader says so.
        return data.Length <= SaveFileDecoder.MaxFileBytes && reader.Expect(head);
    }

    /// <summary>The map record, its comparer and its pairs, from a map with buckets or from one without.</summary>
    private static Dictionary<int, int>? Int32Map(ref SaveSpanReader r)
    {
        if (r.Expect(B.EmptyMapRecord))
        {
            // A map without buckets is written with a hash size of 0 and no pairs.
            var ours = r.TryInt32(out _) && r.Expect(B.ComparerReference) && r.ExpectInt32(0) && r.Expect(B.ComparerRecord);
            return ours ? new Dictionary<int, int>() : null;
        }

        if (!r.Expect(B.MapRecord)
            || !r.TryInt32(out _)
            || !r.Expect(B.ComparerReference)
            || !r.TryInt32(out var hashSize) || hashSize <= 0
            || !r.Expect(B.PairsReference)
            || !r.Expect(B.ComparerRecord)
            || !ArrayLength(ref r, B.PairsArray, out var count)
            || count > SaveFileDecoder.MaxElements
            || count > r.Remaining / PairBytes)
        {
            return null;
        }

        // Filled one pair at a time like the general reader, so the bucket count comes out the same.
        var map = new Dictionary<int, int>();
        for (var i = 0; i < count; i++)
        {
            var head = i == 0
                ? r.Expect(B.FirstPairRecord)
                : r.ExpectByte((byte)NrbfRecord.ClassWithId) && r.ExpectInt32(L.StatsFirstPairId - i) && r.ExpectInt32(L.StatsFirstPairId);
            // A key twice is damage; the general reader reports it.
            if (!head || !r.TryInt32(out var key) || !r.TryInt32(out var value) || !map.TryAdd(key, value))
            {
                return null;
            }
        }

        return map;
    }

    /// <summary>A list's int array: its first <paramref name="size"/> slots, in a list of exactly that capacity.</summary>
    private static List<int>? Int32Items(ref SaveSpanReader r, int itemsId, int size)
    {
        if (!r.ExpectByte((byte)NrbfRecord.ArraySinglePrimitive)
            || !r.ExpectInt32(itemsId)
            || !r.TryInt32(out var length)
            || length < 0 || length > r.Remaining / sizeof(int)
            || !r.ExpectByte((byte)NrbfPrimitive.Int32)
            || !r.TryBytes(length * sizeof(int), out var bytes)
            || size < 0 || size > length)
        {
            return null;
        }

        var list = new List<int>(size);
        CollectionsMarshal.SetCount(list, size);
        var items = CollectionsMarshal.AsSpan(list);
        var used = bytes[..(size * sizeof(int))];
        if (BitConverter.IsLittleEndian)
        {
            MemoryMarshal.Cast<byte, int>(used).CopyTo(items);
        }
        else
        {
            for (var i = 0; i < size; i++)
            {
                items[i] = System.Buffers.Binary.BinaryPrimitives.ReadInt32LittleEndian(used[(i * sizeof(int))..]);
            }
        }

        return list;
    }

    private static bool ArrayLength(ref SaveSpanReader r, OwnSaveFileBytes.ArrayHeader header, out int length)
    {
        length = 0;
        return r.Expect(header.BeforeLength) && r.TryInt32(out length) && length >= 0 && r.Expect(header.AfterLength);
    }

    /// <summary>Empty array slots in the one encoding our writer picks for <paramref name="count"/>.</summary>
    private static bool Nulls(ref SaveSpanReader r, int count) => count switch
    {
        < 0 => false,
        0 => true,
        1 => r.ExpectByte((byte)NrbfRecord.ObjectNull),
        < 256 => r.ExpectByte((byte)NrbfRecord.ObjectNullMultiple256) && r.ExpectByte((byte)count),
        _ => r.ExpectByte((byte)NrbfRecord.ObjectNullMultiple) && r.ExpectInt32(count),
    };

    private static List<UserMission>? MissionRecords(ref SaveSpanReader r, int count)
    {
        var missions = new List<UserMission>(count);
        if (count == 0)
        {
            return missions;
        }

        // Strings get ids from just past the missions on, in the order they are first written;
        // a repeat refers back to one of them.
        var firstStringId = L.FirstMissionId + count;
        var strings = ArrayPool<string>.Shared.Rent(3 * count);
        var stringCount = 0;
        try
        {
            for (var i = 0; i < count; i++)
            {
                var head = i == 0
                    ? r.Expect(B.FirstMissionRecord)
                    : r.ExpectByte((byte)NrbfRecord.ClassWithId) && r.ExpectInt32(L.FirstMissionId + i) && r.ExpectInt32(L.FirstMissionId);
                if (!head
                    || !StringMember(ref r, strings, firstStringId, ref stringCount, out var title)
                    || !StringMember(ref r, strings, firstStringId, ref stringCount, out var type)
                    || !StringMember(ref r, strings, firstStringId, ref stringCount, out var imgName)
                    || !r.TryInt32(out var limit)
                    || !r.TryInt32(out var progress)
                    || !r.TryInt32(out var reward)
                    || !r.TryBoolean(out var rewarded))
                {
                    return null;
                }

                missions.Add(new UserMission(type, title, imgName, limit, reward) { Progress = progress, IsRewarded = rewarded });
            }

            return missions;
        }
        finally
        {
            ArrayPool<string>.Shared.Return(strings, clearArray: true);
        }
    }

    /// <summary>A new string under the next id, or a reference to one already read.</summary>
    private static bool StringMember(ref SaveSpanReader r, string[] strings, int firstStringId, ref int stringCount, out string value)
    {
        value = string.Empty;
        if (r.ExpectByte((byte)NrbfRecord.MemberReference))
        {
            if (!r.TryInt32(out var id) || id < firstStringId || id - firstStringId >= stringCount)
            {
                return false;
            }

            value = strings[id - firstStringId];
            return true;
        }

        if (!r.ExpectByte((byte)NrbfRecord.BinaryObjectString) || !r.ExpectInt32(firstStringId + stringCount) || !r.TryString(out value))
        {
            return false;
        }

        strings[stringCount++] = value;
        return true;
    }
}
