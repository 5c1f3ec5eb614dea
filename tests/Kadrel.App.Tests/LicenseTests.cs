/*
 * Generates the licences page afresh from the restored packages and compares it with the copy in
 * the source tree, then checks that each package's licence can be read in full on it. Both tests
 * need the app project to be restored, because the package list comes from its assets file.
 */
using Kadrel.App.Tests.Licenses;

namespace Kadrel.App.Tests;

/// <summary>The licences page the game shows is the one the packages it ships call for.</summary>
public sealed class LicenseTests
{
    private const string Rewrite = "KADREL_WRITE_LICENSES";

    [Fact]
    public void The_shipped_licences_page_is_the_one_generated_from_the_shipped_packages()
    {
        var expected = LicenseDocument.Generate(AppProcess.RepoRoot);
        var path = Path.Combine(AppProcess.RepoRoot, LicenseDocument.ShippedPath);
        // With the variable set to 1 the page is written before it is compared, so that run passes
        // and leaves the updated file behind.
        if (Environment.GetEnvironmentVariable(Rewrite) == "1")
        {
            File.WriteAllText(path, expected);
        }

        var shipped = File.Exists(path) ? LicenseDocument.Normalise(File.ReadAllText(path)) : string.Empty;
        Assert.True(
            shipped == expected,
            $"{LicenseDocument.ShippedPath} is out of date with the packages; regenerate it with " +
            $"{Rewrite}=1 dotnet test tests/Kadrel.App.Tests -c Release --filter {nameof(LicenseTests)}");
    }

    [Fact]
    public void Every_shipped_package_names_a_licence_that_the_page_gives_in_full()
    {
        var page = LicenseDocument.Generate(AppProcess.RepoRoot);
        var packages = LicenseDocument.ShippedPackages(AppProcess.RepoRoot);
        // Guards the loop below, which would pass without checking anything if the package list
        // came back empty.
        Assert.Contains(packages, p => p.Id == "Raylib-cs");
        foreach (var p in packages)
        {
            Assert.Contains("== " + p.Id + " " + p.Version + "\nLicence: " + p.License + "\n", page, StringComparison.Ordinal);
            Assert.True(
                p.LicenseText is not null || page.Contains("== Licence text: " + p.License + "\n", StringComparison.Ordinal),
                $"{p.Id} has no licence text on the page");
        }
    }
}
