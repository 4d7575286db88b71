/*
 * Runs EngineObjectNullCheckAnalyzer over C# compiled in memory and checks which null tests of
 * engine objects it reports. Analyze sends a snippet through Compile, which sets it into Frame,
 * and then through Diagnostics, which insists that it compiles before the analyzer sees it. Two
 * tests enter that path part way: one brings its own compilation without the platform, the other
 * reads the compiler's nullable warnings and runs no analyzer. The last test compiles nothing and
 * reads the solution and project files from disk.
 */
using System.Collections.Immutable;
using Microsoft.CodeAnalysis;
using Microsoft.CodeAnalysis.CSharp;
using Microsoft.CodeAnalysis.Diagnostics;
using Rickshaw.Analyzers;
using Rickshaw.Platform;
using Xunit;

namespace Rickshaw.Tests.Analyzers;

/// <summary>Compiles small snippets against the real platform and checks what RKS001 reports.</summary>
public class EngineObjectNullCheckTests
{
    // Every case is a statement block inside M; the parameters give it engine objects and plain values.
    private const string Frame = """
        #nullable enable
        using System.Collections.Generic;
        using Rickshaw.Platform;

        class C
        {
            GameObject? field;
            string? text;

            int M(GameObject? go, GameObject other, Rigidbody? rb, Transform t, EngineObject? eo, string? s, List<int>? list)
            {
                CASE
                return 0;
            }

            int G<T>(T? x) where T : Component
            {
                GENERIC
                return 0;
            }
        }
        """;

    /// <summary>
    /// In each row, form is the wording the message must open with and span is the exact source
    /// text marked. They differ where null stands inside a pattern or switch: "case null:" is
    /// reported as 'is null' but marks only "null". A row may hold just one banned form, because
    /// the test asks for a single diagnostic.
    /// </summary>
    [Theory]
    // Each banned form on objects, components and the base type.
    [InlineData("_ = go is null;", "is null", "go is null")]
    [InlineData("_ = go is not null;", "is not null", "go is not null")]
    [InlineData("_ = rb is null;", "is null", "rb is null")]
    [InlineData("_ = eo is not null;", "is not null", "eo is not null")]
    [InlineData("_ = go?.name;", "?.", "go?.name")]
    [InlineData("_ = t.parent?.position;", "?.", "t.parent?.position")]
    [InlineData("_ = go ?? other;", "??", "go ?? other")]
    [InlineData("field ??= other;", "??=", "field ??= other")]
    [InlineData("_ = go is { };", "is { }", "go is { }")]
    [InlineData("if (go is { } g) _ = g.name;", "is { }", "go is { } g")]
    [InlineData("_ = rb is not { };", "is not { }", "rb is not { }")]
    // Null inside larger patterns and switches bypasses the operators all the same.
    [InlineData("_ = go is null || go.name == \"\";", "is null", "go is null")]
    [InlineData("switch (go) { case null: return 1; }", "is null", "null")]
    [InlineData("_ = go switch { null => 0, _ => 1 };", "is null", "null")]
    [InlineData("_ = t is { parent: null };", "is null", "null")]
    public void Banned_forms_on_engine_objects_are_errors(string code, string form, string span)
    {
        var d = Assert.Single(Analyze(code));
        Assert.Equal(EngineObjectNullCheckAnalyzer.Id, d.Id);
        Assert.Equal(DiagnosticSeverity.Error, d.Severity);
        // The span counts from the start of the whole framed source, so the text is cut from the
        // syntax tree and not from the snippet.
        Assert.Equal(span, d.Location.SourceTree!.ToString()[d.Location.SourceSpan.Start..d.Location.SourceSpan.End]);
        Assert.StartsWith($"'{form}' on '", d.GetMessage());
    }

    [Fact]
    public void A_type_parameter_constrained_to_a_component_is_an_engine_object()
    {
        // The snippet goes into G, where x is a T constrained to Component, and the CASE block
        // stays empty. It holds a banned test and an allowed one, so a single diagnostic shows
        // both that "is null" is caught and that "== null" is let through.
        var d = Assert.Single(Analyze("", generic: "_ = x is null; _ = x == null;"));
        Assert.Contains("'T'", d.GetMessage());
    }

    [Theory]
    // The engine's own tests of a live object.
    [InlineData("_ = go == null; _ = go != null; _ = null == rb;")]
    [InlineData("if (go) _ = go.name; if (!rb) return 1; _ = go && rb;")]
    [InlineData("_ = go != null ? go.name : other.name;")]
    // A deliberate reference test, and patterns that test the type or bind without a null test.
    [InlineData("_ = ReferenceEquals(go, null); _ = (object?)go is null;")]
    [InlineData("_ = eo is GameObject g; _ = go is var v;")]
    // Plain types keep every form.
    [InlineData("_ = s is null; _ = s ?? \"\"; _ = list?.Count; text ??= s; _ = s is { } x;")]
    public void Allowed_forms_are_not_reported(string code) => Assert.Empty(Analyze(code));

    [Fact]
    public void A_compilation_without_the_engine_is_left_alone()
    {
        // This GameObject is the snippet's own class and only shares its name with the engine's.
        // Both "is null" and "?." are used on it, so the test fails if the analyzer goes by the
        // name alone.
        const string plain = """
            class GameObject { }
            class C { bool M(GameObject? g) => g is null || g?.ToString() == null; }
            """;
        // Compile would add the platform reference, so the compilation is made by hand. Nullable
        // is switched on in the options because this source has no #nullable line, which Frame
        // does have.
        var compilation = CSharpCompilation.Create("plain", [CSharpSyntaxTree.ParseText(plain)], References(withPlatform: false),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary, nullableContextOptions: NullableContextOptions.Enable));
        Assert.Empty(Diagnostics(compilation));
    }

    [Fact]
    public void A_true_engine_object_is_known_not_to_be_null()
    {
        // No CS8602 after the tests the engine allows: operator bool carries NotNullWhen(true).
        const string code = """
            if (go) _ = go.name;
            if (!rb) return 1;
            _ = rb.mass;
            if (go && eo) _ = go.name + eo.name;
            _ = go ? go.name : "";
            """;
        // Nullable findings are warnings, which the error check in Diagnostics would let pass, so
        // the compiler's own list is read here and filtered by id prefix.
        var nullable = Compile(code, "").GetDiagnostics().Where(d => d.Id.StartsWith("CS86") || d.Id.StartsWith("CS87"));
        Assert.Empty(nullable);
    }

    [Fact]
    public void Every_project_of_the_solution_runs_the_analyzer()
    {
        // Climbs from the test's output folder to the one holding the solution. The trailing
        // separator is trimmed because GetDirectoryName would otherwise only drop it and stay in
        // the same folder. Outside the repository the climb runs out of parents and the null path
        // makes Path.Combine throw.
        var root = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(root, "Rickshaw.sln"))) root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar))!;
        // A solution line reads Project("{type}") = "Name", "path", "{id}", so splitting at the
        // quotes puts the name at index 3 and the path at index 5. Backslashes become slashes so
        // that the path also opens on Linux. The analyzer's own project is left out, as it cannot
        // reference itself.
        var projects = File.ReadAllLines(Path.Combine(root, "Rickshaw.sln"))
            .Where(l => l.StartsWith("Project(") && l.Contains(".csproj"))
            .Select(l => l.Split('"')[5].Replace('\\', '/'))
            .Where(p => !p.EndsWith("Rickshaw.Analyzers.csproj"))
            .ToList();
        // With an empty list the loop below would pass without checking anything.
        Assert.NotEmpty(projects);
        foreach (var project in projects)
        {
            // Only the project's own XML is read, so a reference brought in by an imported props
            // file does not count.
            var refs = System.Xml.Linq.XDocument.Load(Path.Combine(root, project)).Descendants("ProjectReference");
            Assert.True(refs.Any(r => ((string?)r.Attribute("Include"))?.EndsWith("Rickshaw.Analyzers.csproj") == true
                && (string?)r.Attribute("OutputItemType") == "Analyzer"), $"{project} does not run the analyzer");
        }
    }

    private static ImmutableArray<Diagnostic> Analyze(string code, string generic = "") => Diagnostics(Compile(code, generic));

    private static CSharpCompilation Compile(string code, string generic)
    {
        // Replace is case-sensitive, so a snippet's own "case null:" is left alone. CASE is filled
        // in first, which means a snippet containing the word GENERIC would be changed by the
        // second step.
        var source = Frame.Replace("CASE", code).Replace("GENERIC", generic);
        return CSharpCompilation.Create("snippet", [CSharpSyntaxTree.ParseText(source)], References(withPlatform: true),
            new CSharpCompilationOptions(OutputKind.DynamicallyLinkedLibrary));
    }

    private static ImmutableArray<Diagnostic> Diagnostics(Compilation compilation)
    {
        // A snippet that does not compile would pass the allowed cases for the wrong reason.
        var errors = compilation.GetDiagnostics().Where(d => d.Severity == DiagnosticSeverity.Error).ToList();
        Assert.True(errors.Count == 0, string.Join("\n", errors));
        // Returns the analyzer's diagnostics without the compiler's, so an ordinary warning in a
        // snippet does not upset Assert.Empty or Assert.Single.
        return compilation.WithAnalyzers([new EngineObjectNullCheckAnalyzer()]).GetAnalyzerDiagnosticsAsync().GetAwaiter().GetResult();
    }

    private static List<MetadataReference> References(bool withPlatform)
    {
        // The runtime's own assemblies, not the test's dependencies.
        var runtime = Path.GetDirectoryName(typeof(object).Assembly.Location)!;
        // The runtime folder can hold native libraries beside the managed ones, and a native file
        // given as a reference would break the compilation, hence the IsManaged filter.
        var refs = Directory.GetFiles(runtime, "*.dll").Where(IsManaged).Select(p => (MetadataReference)MetadataReference.CreateFromFile(p)).ToList();
        if (withPlatform) refs.Add(MetadataReference.CreateFromFile(typeof(EngineObject).Assembly.Location));
        return refs;
    }

    private static bool IsManaged(string path)
    {
        // GetAssemblyName reads the manifest without loading the assembly and throws
        // BadImageFormatException where there is none. Other failures, such as an unreadable file,
        // still surface.
        try { System.Reflection.AssemblyName.GetAssemblyName(path); return true; }
        catch (BadImageFormatException) { return false; }
    }
}
