using System.Text.RegularExpressions;
using Kadrel.Game.Tests.Harness;

namespace Kadrel.Game.Tests;

/// <summary>How the tests of every test project are written: named as sentences, in collections that exist.</summary>
public sealed partial class TestConventionTests
{
    [Fact]
    public void Every_test_is_named_as_a_sentence_with_underscores()
    {
        var odd = Repository.SourceFiles("tests")
            .SelectMany(file => TestMethod().Matches(File.ReadAllText(file)).Select(m => (File: Path.GetFileName(file), Name: m.Groups["name"].Value)))
            .Where(t => !char.IsUpper(t.Name[0]) || !t.Name.Contains('_', StringComparison.Ordinal) || t.Name.Contains("__", StringComparison.Ordinal))
            .Select(t => $"{t.File}: {t.Name}")
            .ToList();

        Assert.True(odd.Count == 0, "name these as sentences, such as A_tap_pays_its_skill_points:" + Environment.NewLine + string.Join(Environment.NewLine, odd));
    }

    [Fact]
    public void Every_collection_a_test_class_joins_is_defined()
    {
        // A name with no definition quietly makes a collection of its own, and its classes wait
        // for each other: games on test threads share nothing, so most classes need none.
        var files = Repository.SourceFiles("tests").Select(File.ReadAllText).ToList();
        var defined = files.SelectMany(f => Definition().Matches(f).SelectMany(m => new[] { m.Groups["name"].Value, m.Groups["type"].Value }))
            .Where(n => n.Length > 0)
            .ToHashSet(StringComparer.Ordinal);
        var joined = files.SelectMany(f => Joined().Matches(f).Select(m => m.Groups["name"].Value)).Distinct().ToList();

        Assert.NotEmpty(defined);
        Assert.All(joined, name => Assert.Contains(name, defined));
    }

    // A definition names its collection by a string, or by its constant Name, reached through its class.
    [GeneratedRegex("""\[CollectionDefinition\((?:(?<name>"[^"]+")|Name)[^\]]*\]\s*public\s+sealed\s+class\s+(?<type>\w+)""")]
    private static partial Regex Definition();

    [GeneratedRegex("""\[Collection\((?:(?<name>"[^"]+")|(?<name>\w+)\.Name)\)\]""")]
    private static partial Regex Joined();

    [GeneratedRegex("""\[(?:Fact|Theory)[^\]]*\](?:\s*\[[^\]]*\])*\s*public\s+(?:async\s+Task|void)\s+(?<name>\w+)\s*\(""")]
    private static partial Regex TestMethod();
}
