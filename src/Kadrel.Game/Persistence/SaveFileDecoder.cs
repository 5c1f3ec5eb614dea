/*
 * Turns the bytes of a save file into one of five records, or throws with the reason it can't.
 * Each short entry point asks OwnSaveFileReader first and, when that answers null, runs the
 * ByShape method of the same name. Those methods parse the whole graph in Decode, check the root's
 * type, then fetch members by name through Member and the small typed readers built on it. Lists
 * and maps are checked for type and size before their elements are copied into fresh collections.
 * Nothing is kept between calls, so they can come in any order.
 */
using System.Formats.Nrbf;

namespace Kadrel.Game.Persistence;

/// <summary>A save file that cannot be read as its record; the message says why.</summary>
internal sealed class DamagedSaveException : Exception
{
    public DamagedSaveException(string message)
        : base(message)
    {
    }
}

/// <summary>
/// Reads the save records. A file exactly as our writer lays it out is read straight from its
/// bytes by <see cref="OwnSaveFileReader"/>; any other goes through the object graph that
/// System.Formats.Nrbf decodes, which never loads or creates a type named in the file. There
/// records are matched by shape: our classes by their name under any library and any namespace
/// or none, the collections by their system type names under any library; every member we need
/// must be there with its type. Anything else throws <see cref="DamagedSaveException"/>.
/// </summary>
internal static class SaveFileDecoder
{
    /// <summary>Far above any real save (they are a few kilobytes); bigger files are not read at all.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>
    /// Reference arrays may claim a length that a short run of null records fills, so their
    /// length is capped before they are expanded. No save holds more than a few hundred ids.
    /// </summary>
    public const int MaxElements = 1 << 16;

    private static readonly PayloadOptions options = new();

    /// <summary>
    /// Null from the fast reader means only "not our exact layout", so it is no verdict on the
    /// file. One changed byte in the fixed head, for example, sends the data to ScoreByShape, which
    /// either still reads it or throws with the reason.
    /// </summary>
    public static SerializableScoreData Score(byte[] data) => OwnSaveFileReader.Score(data) ?? ScoreByShape(data);

    public static SerializableStatsData Stats(byte[] data) => OwnSaveFileReader.Stats(data) ?? StatsByShape(data);

    /// <summary>
    /// An empty list is not null, so a file with no upgrades is settled by the fast reader and does
    /// not fall through to the second.
    /// </summary>
    public static List<int> Upgrades(byte[] data) => OwnSaveFileReader.Upgrades(data) ?? UpgradesByShape(data);

    public static SerializableAchievementData Achievements(byte[] data) => OwnSaveFileReader.Achievements(data) ?? AchievementsByShape(data);

    public static SerializableMissionData Missions(byte[] data) => OwnSaveFileReader.Missions(data) ?? MissionsByShape(data);

    /// <summary>
    /// Members are found by name, so their order in the file does not matter and members we do not
    /// ask for are ignored. The names come from nameof: renaming a field of the record also changes
    /// the name looked for, and files written under the old name would then be rejected.
    /// </summary>
    public static SerializableScoreData ScoreByShape(byte[] data)
    {
        var root = RootClass(data, nameof(SerializableScoreData));
        return new SerializableScoreData
        {
            totalSP = Double(root, nameof(SerializableScoreData.totalSP)),
            totalCash = Double(root, nameof(SerializableScoreData.totalCash)),
            lastSaveTime = Double(root, nameof(SerializableScoreData.lastSaveTime)),
            bonusLeftTime = Single(root, nameof(SerializableScoreData.bonusLeftTime)),
            totalWatched = Int32(root, nameof(SerializableScoreData.totalWatched)),
        };
    }

    /// <summary>
    /// The initializer runs from top to bottom, so when several members are bad the message names
    /// the first of them in this order.
    /// </summary>
    public static SerializableStatsData StatsByShape(byte[] data)
    {
        var root = RootClass(data, nameof(SerializableStatsData));
        return new SerializableStatsData
        {
            totalClicks = Int32(root, nameof(SerializableStatsData.totalClicks)),
            collectedCaseCounts = Int32Map(root, nameof(SerializableStatsData.collectedCaseCounts)),
            mostClicksInASecond = Int32(root, nameof(SerializableStatsData.mostClicksInASecond)),
            collectedCases = Int32(root, nameof(SerializableStatsData.collectedCases)),
            totalAim = Int32(root, nameof(SerializableStatsData.totalAim)),
            totalCompetitive = Int32(root, nameof(SerializableStatsData.totalCompetitive)),
            totalStream = Int32(root, nameof(SerializableStatsData.totalStream)),
            totalWatchedBonus = Int32(root, nameof(SerializableStatsData.totalWatchedBonus)),
            totalPractices = Int32(root, nameof(SerializableStatsData.totalPractices)),
            totalMissions = Int32(root, nameof(SerializableStatsData.totalMissions)),
        };
    }

    /// <summary>
    /// Here the list itself is the root, with no class of ours around it. RootClass is therefore
    /// bypassed, and the error text says "the root object" where a member name would stand.
    /// </summary>
    public static List<int> UpgradesByShape(byte[] data) => Int32List(Decode(data), "the root object");

    /// <summary>
    /// Int32List copies the numbers out, so the two results are separate lists even if both members
    /// refer to the same list in the file.
    /// </summary>
    public static SerializableAchievementData AchievementsByShape(byte[] data)
    {
        var root = RootClass(data, nameof(SerializableAchievementData));
        return new SerializableAchievementData
        {
            Unlocked = Int32List(Member(root, nameof(SerializableAchievementData.Unlocked)), nameof(SerializableAchievementData.Unlocked)),
            Rewarded = Int32List(Member(root, nameof(SerializableAchievementData.Rewarded)), nameof(SerializableAchievementData.Rewarded)),
        };
    }

    public static SerializableMissionData MissionsByShape(byte[] data)
    {
        var root = RootClass(data, nameof(SerializableMissionData));
        // Local times are converted with this machine's time zone, while Utc and Unspecified keep
        // their ticks and are only marked as UTC. At UTC+2, a Local 12:00 becomes 10:00 UTC, but
        // an Unspecified 12:00 becomes 12:00 UTC.
        var saveTime = Member(root, nameof(SerializableMissionData.saveTime)) switch
        {
            DateTime value => value.Kind == DateTimeKind.Local ? value.ToUniversalTime() : DateTime.SpecifyKind(value, DateTimeKind.Utc),
            var other => throw WrongType(root, nameof(SerializableMissionData.saveTime), other, "DateTime"),
        };
        return new SerializableMissionData
        {
            saveTime = saveTime,
            missionData = MissionList(Member(root, nameof(SerializableMissionData.missionData))),
            missionsSeen = Boolean(root, nameof(SerializableMissionData.missionsSeen)),
        };
    }

    private static SerializationRecord Decode(byte[] data)
    {
        // The size is tested before any parsing, which bounds the work a file can cause. Exactly
        // 1,048,576 bytes still passes.
        if (data.Length > MaxFileBytes)
        {
            throw new DamagedSaveException($"the file is {data.Length} bytes, far larger than any save");
        }

        using var stream = new MemoryStream(data, writable: false);
        SerializationRecord root;
        try
        {
            // The stream must stay open, because its Position is read below to see how much the
            // decoder consumed; a closed MemoryStream would throw there.
            root = NrbfDecoder.Decode(stream, options, leaveOpen: true);
        }
        catch (Exception ex)
        {
            // The decoder reports malformed input through several exception types (and an
            // allocation it cannot make as OutOfMemoryException); all mean the same thing here.
            throw new DamagedSaveException($"not a readable object graph ({ex.GetType().Name}: {Shorten(ex.Message)})");
        }

        // The decoder stops at the record that ends the graph and does not look further. A graph
        // of 500 bytes in a file of 503 is rejected here, with 3 bytes reported.
        if (stream.Position != stream.Length)
        {
            throw new DamagedSaveException($"{stream.Length - stream.Position} bytes follow the end of the object graph");
        }

        return root;
    }

    private static ClassRecord RootClass(byte[] data, string className)
    {
        var root = Decode(data);
        // A root that is an array or a string is not a ClassRecord, so it fails the pattern before
        // its name is looked at and is described in the message below.
        if (root is ClassRecord record && IsOurClass(record, className))
        {
            return record;
        }

        throw new DamagedSaveException($"the root object is {Describe(root)}, not a {className}");
    }

    /// <summary>
    /// Name carries neither namespace nor library, which is what lets a class moved between them
    /// still match. The comparison is exact, including case.
    /// </summary>
    private static bool IsOurClass(ClassRecord record, string className) =>
        !record.TypeName.IsArray && !record.TypeName.IsConstructedGenericType && record.TypeName.Name == className;

    /// <summary>
    /// Fetches a member as the decoder holds it: primitives and strings as plain values, other
    /// objects as records, and a null reference as null. Null is not refused here; the callers'
    /// type patterns refuse it.
    /// </summary>
    private static object? Member(ClassRecord record, string name)
    {
        // Asking first turns a missing member into our own exception, instead of the one
        // GetRawValue would throw from outside the try block in Decode.
        if (!record.HasMember(name))
        {
            throw new DamagedSaveException($"{record.TypeName.Name} has no member {name}");
        }

        return record.GetRawValue(name);
    }

    /// <summary>
    /// The pattern matches the exact type and converts nothing, so a member stored as an Int64 is
    /// rejected even if its value is 5. The second read in the failing branch cannot miss, since
    /// Member has already found the name.
    /// </summary>
    private static int Int32(ClassRecord record, string name) =>
        Member(record, name) is int value ? value : throw WrongType(record, name, record.GetRawValue(name), "Int32");

    private static double Double(ClassRecord record, string name) =>
        Member(record, name) is double value ? value : throw WrongType(record, name, record.GetRawValue(name), "Double");

    private static float Single(ClassRecord record, string name) =>
        Member(record, name) is float value ? value : throw WrongType(record, name, record.GetRawValue(name), "Single");

    private static bool Boolean(ClassRecord record, string name) =>
        Member(record, name) is bool value ? value : throw WrongType(record, name, record.GetRawValue(name), "Boolean");

    /// <summary>
    /// A null string fails the pattern too, so a mission without a title, type or image name is
    /// reported as damage.
    /// </summary>
    private static string String(ClassRecord record, string name) =>
        Member(record, name) is string value ? value : throw WrongType(record, name, record.GetRawValue(name), "String");

    /// <summary>
    /// Rebuilds a list from the fields the serializer stores: the backing array and the number of
    /// slots in use. A null value fails the first test and is reported as "null".
    /// </summary>
    private static List<int> Int32List(object? value, string where)
    {
        if (value is not ClassRecord list || !IsSystemGeneric(list, "System.Collections.Generic.List`1", "System.Int32"))
        {
            throw new DamagedSaveException($"{where} is {Describe(value)}, not a list of Int32");
        }

        var size = Int32(list, "_size");
        // Only the presence and type of the change counter are checked; its value is dropped.
        Int32(list, "_version");
        if (Member(list, "_items") is not SZArrayRecord<int> items)
        {
            throw WrongType(list, "_items", list.GetRawValue("_items"), "Int32[]");
        }

        // This has to come before the span below, which would throw an exception of another type
        // for a size outside the array.
        CheckCount(where, size, items.Length);
        // A primitive array's length is backed by its bytes in the file, so this stays small.
        // Typed, not var: the decoder's array type carries nullability that a span of it does not.
#pragma warning disable IDE0007
        int[] array = items.GetArray();
#pragma warning restore IDE0007
        // The capacity is the used size, not the stored array's length: 3 ids in an array of 4
        // give a list with capacity 3.
        var result = new List<int>(size);
        result.AddRange(array.AsSpan(0, size));
        return result;
    }

    private static Dictionary<int, int> Int32Map(ClassRecord owner, string name)
    {
        var value = Member(owner, name);
        if (value is not ClassRecord map || !IsSystemGeneric(map, "System.Collections.Generic.Dictionary`2", "System.Int32", "System.Int32"))
        {
            throw new DamagedSaveException($"{name} is {Describe(value)}, not a map of Int32 to Int32");
        }

        Int32(map, "Version");
        // The member must exist, but what it holds is not examined, null included. The rebuilt map
        // uses the default comparer for Int32 in every case.
        Member(map, "Comparer");
        var hashSize = Int32(map, "HashSize");
        if (hashSize < 0)
        {
            throw new DamagedSaveException($"{name} has a negative hash size {hashSize}");
        }

        // It starts without a capacity and grows with each pair, as in the fast reader. Presizing
        // only one of them would make the capacities differ.
        var result = new Dictionary<int, int>();
        // A map without buckets has no entries, whatever else the record holds.
        if (hashSize == 0)
        {
            return result;
        }

        // This member is looked up only now because a map without buckets is written without it;
        // asking earlier would reject every such file.
        if (Member(map, "KeyValuePairs") is not SZArrayRecord<SerializationRecord> pairs)
        {
            throw WrongType(map, "KeyValuePairs", map.GetRawValue("KeyValuePairs"), "an array of pairs");
        }

        CheckLength(name, pairs.Length);
        // Allowing nulls lets an empty slot reach the test below, which names it in our own
        // exception; otherwise GetArray itself would throw.
        foreach (var element in pairs.GetArray(allowNulls: true))
        {
            if (element is not ClassRecord pair || !IsSystemGeneric(pair, "System.Collections.Generic.KeyValuePair`2", "System.Int32", "System.Int32"))
            {
                throw new DamagedSaveException($"{name} holds {Describe(element)} among its pairs");
            }

            var key = Int32(pair, "key");
            // TryAdd keeps a repeated key from silently replacing the earlier value: with key 7
            // stored twice, the second one ends in the exception.
            if (!result.TryAdd(key, Int32(pair, "value")))
            {
                throw new DamagedSaveException($"{name} holds the key {key} twice");
            }
        }

        return result;
    }

    private static List<UserMission> MissionList(object? value)
    {
        const string where = nameof(SerializableMissionData.missionData);
        if (value is not ClassRecord list || !IsListOf(list, nameof(UserMission)))
        {
            throw new DamagedSaveException($"{where} is {Describe(value)}, not a list of {nameof(UserMission)}");
        }

        var size = Int32(list, "_size");
        Int32(list, "_version");
        if (Member(list, "_items") is not SZArrayRecord<SerializationRecord> items)
        {
            throw WrongType(list, "_items", list.GetRawValue("_items"), nameof(UserMission) + "[]");
        }

        // The claimed length is capped before GetArray allocates that many slots; 65,536 passes
        // and 65,537 does not.
        CheckLength(where, items.Length);
        CheckCount(where, size, items.Length);
        // Nulls are normal past the used size: 3 missions in an array of 4 leave the last slot
        // empty. The loop stops at size, so only a null among the used slots is an error.
        var elements = items.GetArray(allowNulls: true);
        var result = new List<UserMission>(size);
        for (var i = 0; i < size; i++)
        {
            if (elements[i] is not ClassRecord mission || !IsOurClass(mission, nameof(UserMission)))
            {
                throw new DamagedSaveException($"{where} holds {Describe(elements[i])} at {i}");
            }

            result.Add(Mission(mission));
        }

        return result;
    }

    private static UserMission Mission(ClassRecord record)
    {
        // Three of the arguments are strings and two are ints, so a swap would compile unnoticed;
        // the names keep each value with its parameter.
        var mission = new UserMission(
            type: String(record, "type"),
            title: String(record, "title"),
            imgName: String(record, "imgName"),
            limit: Int32(record, "limit"),
            reward: Int32(record, "reward"));
        // Progress and the rewarded flag are not passed to the constructor, so they are set
        // afterwards. Progress is taken as stored, without comparing it to the limit.
        mission.Progress = Int32(record, "progress");
        mission.IsRewarded = Boolean(record, "isRewarded");
        return mission;
    }

    /// <summary>A constructed system generic type, compared by names only: whichever library the file names.</summary>
    private static bool IsSystemGeneric(ClassRecord record, string definition, string argument, string? secondArgument = null)
    {
        var type = record.TypeName;
        // The first test guards the second, because GetGenericTypeDefinition throws for a type
        // that is not a constructed generic.
        if (!type.IsConstructedGenericType || type.GetGenericTypeDefinition().FullName != definition)
        {
            return false;
        }

        var arguments = type.GetGenericArguments();
        // The number of arguments must match as well as their names. A map of Int32 to String has
        // two arguments but fails on the second name.
        return secondArgument is null
            ? arguments.Length == 1 && arguments[0].FullName == argument
            : arguments.Length == 2 && arguments[0].FullName == argument && arguments[1].FullName == secondArgument;
    }

    private static bool IsListOf(ClassRecord record, string elementClass)
    {
        var type = record.TypeName;
        if (!type.IsConstructedGenericType || type.GetGenericTypeDefinition().FullName != "System.Collections.Generic.List`1")
        {
            return false;
        }

        var arguments = type.GetGenericArguments();
        // The element is compared by Name, unlike the FullName used for system types, so our class
        // matches under any namespace. A list of UserMission arrays is refused.
        return arguments.Length == 1 && !arguments[0].IsArray && !arguments[0].IsConstructedGenericType && arguments[0].Name == elementClass;
    }

    private static void CheckLength(string where, int length)
    {
        if (length > MaxElements)
        {
            throw new DamagedSaveException($"{where} claims {length} elements, far more than any save");
        }
    }

    /// <summary>
    /// A size equal to the array length is a full list and passes, as does 0 in an empty array; 5
    /// in an array of 4 does not. Callers rely on this to index up to size.
    /// </summary>
    private static void CheckCount(string where, int size, int arrayLength)
    {
        if (size < 0 || size > arrayLength)
        {
            throw new DamagedSaveException($"{where} counts {size} items in an array of {arrayLength}");
        }
    }

    /// <summary>
    /// Builds the exception without throwing it, so that callers can use it in throw expressions.
    /// </summary>
    private static DamagedSaveException WrongType(ClassRecord record, string name, object? value, string expected) =>
        new($"{record.TypeName.Name}.{name} is {Describe(value)}, not {expected}");

    /// <summary>
    /// Class and array records are also SerializationRecords, so the general arm has to come after
    /// them. Plain values reach the last arm, which names just the type: a long gives "a value of
    /// type Int64".
    /// </summary>
    private static string Describe(object? value) => value switch
    {
        null => "null",
        ClassRecord record => "a " + Shorten(record.TypeName.FullName),
        ArrayRecord array => "an array " + Shorten(array.TypeName.FullName),
        SerializationRecord record => "a record of kind " + record.RecordType,
        _ => "a value of type " + value.GetType().Name,
    };

    // Names and messages from a damaged file can be long; a log line needs only their start.
    private static string Shorten(string text) => text.Length <= 120 ? text : text[..120] + "...";
}
