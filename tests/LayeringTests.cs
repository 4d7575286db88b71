using System.Reflection;
using System.Xml.Linq;
using Xunit;

namespace Rickshaw.Tests;

/// <summary>The layers point one way: Platform knows nothing of the game, and only the program knows Raylib.</summary>
public class LayeringTests
{
    private static readonly string Root = FindRoot();

    private static string FindRoot()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Rickshaw.sln"))) return d.FullName;
        throw new InvalidOperationException("the repository root (Rickshaw.sln) was not found above " + AppContext.BaseDirectory);
    }

    // What each project may not reach, by project file and by compiled assembly.
    public static TheoryData<string, string, string[]> Layers => new()
    {
        { "src/Platform/Rickshaw.Platform.csproj", "Rickshaw.Platform", new[] { "Rickshaw.Game", "Rickshaw.Scenes", "rickshaw", "Raylib-cs" } },
        { "src/Game/Rickshaw.Game.csproj", "Rickshaw.Game", new[] { "Rickshaw.Scenes", "rickshaw", "Raylib-cs" } },
        { "src/Scenes/Rickshaw.Scenes.csproj", "Rickshaw.Scenes", new[] { "rickshaw", "Raylib-cs" } },
        // The engine's tests run in parallel because they cannot reach the game's process-wide statics.
        { "tests/Platform/Rickshaw.Platform.Tests.csproj", "", new[] { "Rickshaw.Game", "Rickshaw.Scenes", "rickshaw", "Raylib-cs" } },
    };

    [Theory]
    [MemberData(nameof(Layers))]
    public void A_layer_references_nothing_above_it(string project, string assembly, string[] forbidden)
    {
        var xml = XDocument.Load(Path.Combine(Root, project));
        var refs = xml.Descendants()
            .Where(e => e.Name.LocalName is "ProjectReference" or "PackageReference")
            .Select(e => Path.GetFileNameWithoutExtension((string?)e.Attribute("Include") ?? ""))
            .ToList();
        foreach (var f in forbidden)
            Assert.DoesNotContain(refs, r => (r == "Rickshaw.Desktop" ? "rickshaw" : r).Equals(f, StringComparison.OrdinalIgnoreCase));

        if (assembly.Length == 0) return; // a test assembly this one does not load
        var compiled = Assembly.Load(assembly).GetReferencedAssemblies().Select(a => a.Name).ToList();
        foreach (var f in forbidden)
            Assert.DoesNotContain(compiled, r => string.Equals(r, f, StringComparison.OrdinalIgnoreCase));
    }
}
