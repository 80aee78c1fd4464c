/*
 * Pins the JSON text that PlayResult.ToJson gives, comparing whole lines so that a change in field
 * order, names or rounding shows, and checks that odd text survives and a NaN clock is refused.
 */
using System.Text.Json;
using Holdout.Game.Autoplay;

namespace Holdout.Game.Tests.Strategies;

/// <summary>The one line a headless play prints: scripts read it, and compare it between builds.</summary>
public class OutcomeLineTests
{
    [Fact]
    public void The_line_holds_every_field_in_its_order_with_seconds_to_the_hundredth()
    {
        // The seed is the largest ulong and must be printed in full. Seconds are rounded and lose
        // trailing zeros: 655.0049 becomes 655 and 2.3561 becomes 2.36.
        var won = new PlayResult(10, 18446744073709551615UL, "won", 10, 7, 9, 1234, 655.0049, 2.3561, 0) { FightersLost = 2, Strategy = Strategy.Thrifty };
        Assert.Equal(
            """{"level":10,"seed":18446744073709551615,"outcome":"won","wavesCleared":10,"fightersBought":7,"upgradesBought":9,"dollars":1234,"fightersLost":2,"strategy":"thrifty","gameSeconds":655,"realSeconds":2.36,"errors":0}""",
            won.ToJson());
        // Fields left unset print their defaults, no fighters lost and the reference strategy;
        // 0.004 seconds rounds to 0.
        var lost = new PlayResult(3, 2, "lost", 1, 1, 0, -5, 120.17, 0.004, 3);
        Assert.Equal(
            """{"level":3,"seed":2,"outcome":"lost","wavesCleared":1,"fightersBought":1,"upgradesBought":0,"dollars":-5,"fightersLost":0,"strategy":"reference","gameSeconds":120.17,"realSeconds":0,"errors":3}""",
            lost.ToJson());
    }

    [Theory]
    [InlineData("un\"finished\\")]
    [InlineData("line\nbreak <tag> & é")]
    public void A_value_that_is_no_plain_word_still_reads_back_as_itself(string outcome)
    {
        // Reading the line with a JSON parser checks the escaping without fixing which escape form
        // is used.
        var line = new PlayResult(1, 1, outcome, 0, 0, 0, 0, 1, 1).ToJson();
        Assert.Equal(outcome, JsonDocument.Parse(line).RootElement.GetProperty("outcome").GetString());
    }

    [Fact]
    public void A_clock_that_is_not_a_number_is_refused_rather_than_printed()
    {
        // JSON has no number for NaN, so a line holding it could not be read back.
        Assert.Throws<ArgumentException>(() => new PlayResult(1, 1, "won", 3, 4, 4, 300, double.NaN, 1).ToJson());
    }
}
