/*
 * Pins down PrefKeys.IsGameKey with one table of names, asserting its answer directly, without a
 * game host or a preference store.
 */
using Rickshaw.Game;
using Xunit;

namespace Rickshaw.Tests.Game.app;

/// <summary>Which names are the game's own progress keys, that no outside value may overwrite.</summary>
public class PrefKeysTests
{
    /// <summary>
    /// The last row differs from the first by its capital alone, so the match has to be
    /// case-sensitive.
    /// </summary>
    [Theory]
    [InlineData("cash", true)]
    [InlineData("levels", true)]
    [InlineData("rickshaw5", true)]
    [InlineData("paint3", true)]
    [InlineData("LastRunTime", true)]
    [InlineData("BestTimeCarRace", true)]
    [InlineData("EndlessBestScore2", true)]
    [InlineData("EndlessBestDistance0", true)]
    [InlineData("Mode_Career", true)]
    [InlineData("NewMenu", false)]
    [InlineData("ConfigVersion", false)]
    [InlineData("Cash", false)]
    public void A_name_is_a_game_key_only_when_the_game_keeps_progress_under_it(string name, bool gameKey) =>
        Assert.Equal(gameKey, PrefKeys.IsGameKey(name));
}
