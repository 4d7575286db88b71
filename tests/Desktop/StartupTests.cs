using Rickshaw.Desktop;
using Rickshaw.Scenes;
using Rickshaw.Scenes.Town;
using Xunit;

namespace Rickshaw.Tests.Desktop;

public class StartupTests
{
#if !DEBUG
    [Fact]
    public void A_release_build_of_the_program_holds_its_code_compiled_ahead()
    {
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Rickshaw.sln"))) root = root.Parent;
        Assert.NotNull(root);
        var output = Path.Combine(root!.FullName, "src", "Desktop", "bin", "Release", "net10.0");
        foreach (var name in new[] { "rickshaw.dll", "Rickshaw.Scenes.dll", "Rickshaw.Game.dll", "Rickshaw.Platform.dll", "Jitter2.dll" })
        {
            using var pe = new System.Reflection.PortableExecutable.PEReader(File.OpenRead(Path.Combine(output, name)));
            // A compiled-ahead image points its managed native header at the precompiled code.
            Assert.True(pe.PEHeaders.CorHeader!.ManagedNativeHeaderDirectory.Size > 0, $"{name} in {output} holds only IL");
        }
    }
#endif

    [Fact]
    public void The_warm_up_compiles_the_games_code_without_a_fault()
    {
        foreach (var assembly in new[] { typeof(Hillwood).Assembly, typeof(Rickshaw.Game.gameplay).Assembly, typeof(Rickshaw.Platform.Engine).Assembly })
            Assert.True(JitWarmup.Compile(assembly) > 500, assembly.GetName().Name);
    }

    [Fact]
    public async Task A_plan_made_in_the_background_is_the_one_a_load_then_gets()
    {
        const ulong seed = 424242;
        var prepared = Hillwood.PrepareShared(seed);
        // A load that comes while it is still being made waits for it rather than making its own.
        var loaded = Hillwood.Shared(seed);
        await prepared;
        Assert.Same(loaded, Hillwood.Shared(seed));
        Assert.True(loaded.buildings.Count > 0);
    }

    [Fact]
    public async Task The_start_makes_every_career_towns_plan_that_their_loads_then_share()
    {
        var made = JitWarmup.PreparePlans(Rickshaw.Game.SceneNames.offroad);
        // A load while they are being made waits for its town's plan and gets the one the start made.
        var offroad = CareerEnvironment.Offroad.Plan();
        await made;
        Assert.Same(offroad, CloudCity.Shared());
        Assert.Same(Hillwood.Shared(), CareerEnvironment.City.Plan());
        Assert.Same(SouthPark.Shared(), CareerEnvironment.Highway.Plan());
    }

    [Fact]
    public void A_plan_that_failed_is_made_again_by_the_next_load()
    {
        var calls = 0;
        TownPlan Make(ulong seed) => ++calls == 1 ? throw new InvalidOperationException("no room") : Hillwood.Plan(seed);
        Assert.Throws<InvalidOperationException>(() => SharedPlans.Get("flaky", 3, Make));
        var plan = SharedPlans.Get("flaky", 3, Make);
        Assert.Same(plan, SharedPlans.Get("flaky", 3, Make));
        Assert.Equal(2, calls);
    }

    [Fact]
    public void The_startup_line_names_each_step_in_order_and_their_total()
    {
        var t = new StartupTimes();
        t.Mark("window");
        t.Mark("scene");
        var line = t.Line();
        Assert.StartsWith("First frame ", line);
        Assert.True(line.IndexOf("runtime", StringComparison.Ordinal) < line.IndexOf("window", StringComparison.Ordinal));
        Assert.True(line.IndexOf("window", StringComparison.Ordinal) < line.IndexOf("scene", StringComparison.Ordinal));
        Assert.True(t.Total >= 0);
    }
}
