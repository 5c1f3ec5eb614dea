/*
 * Scans the text of the source files under tests with a regular expression, not the compiled
 * assemblies, and fails with one list of the file and method names that break the naming rule.
 */
using System.Text.RegularExpressions;
using Kadrel.Game.Tests.Harness;

namespace Kadrel.Game.Tests;

/// <summary>Every test of every test project is named one way: a sentence with underscores for spaces.</summary>
public sealed partial class TestNamingTests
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

    /// <summary>
    /// Steps over further bracketed attributes between Fact or Theory and the method, such as
    /// InlineData rows; the name is captured from public void or async Task methods.
    /// </summary>
    [GeneratedRegex("""\[(?:Fact|Theory)[^\]]*\](?:\s*\[[^\]]*\])*\s*public\s+(?:async\s+Task|void)\s+(?<name>\w+)\s*\(""")]
    private static partial Regex TestMethod();
}
