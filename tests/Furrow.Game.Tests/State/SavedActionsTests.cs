/*
 * Runs real menu and level actions on MenuRig and PlayRig with a CommitRecorder as the settings
 * store, then compares the groups of keys it committed. A recorder's commit lists its keys in
 * ordinal order, so the expected arrays are sorted the same way. The coin tests look at totals
 * instead, placing the balance near the ends of the int range before coins are earned or shown.
 */
using Furrow.Game.Menu;
using Furrow.Game.Play;
using Furrow.Game.State;
using Furrow.Game.Tests.Menu;
using Furrow.Game.Tests.Play;
using static Furrow.Game.Menu.MenuUiHandler;

namespace Furrow.Game.Tests.State;

/// <summary>
/// Each player action that changes several saved keys hands them to the store as one commit, so a game
/// killed in the middle keeps the whole action or none of it; and the coins never wrap round.
/// </summary>
public class SavedActionsTests
{
    [Fact]
    public void Closing_the_welcome_panel_commits_its_mark_and_its_coins_together()
    {
        var store = new CommitRecorder();
        using var rig = new MenuRig(store);

        rig.Menu.GameStart();

        // One inner array means one commit holding both keys; two separate writes would give two
        // arrays and fail.
        Assert.Equal([[SavedKeys.Coins, SavedKeys.StartPanel]], store.CommitsTouching(SavedKeys.Coins, SavedKeys.StartPanel));
        Assert.Equal(500, rig.Coins);
    }

    [Theory]
    [InlineData(2, 5000, SavedKeys.Car2Bought)]
    [InlineData(3, 8000, SavedKeys.Car3Bought)]
    public void A_purchase_commits_the_price_and_the_vehicle_together(int vehicle, int price, string boughtKey)
    {
        var store = new CommitRecorder();
        using var rig = new MenuRig(store);
        // One coin more than the price, so the 1 left over shows that the price was subtracted and
        // the balance not simply emptied.
        rig.Coins = price + 1;
        carNumber = vehicle;
        rig.Menu.SelectCar();
        // Drops the commits made by setting the coins and selecting the vehicle, so the whole list
        // can be compared with the purchase alone.
        store.Commits.Clear();

        rig.Menu.BuyMethod();

        Assert.Equal([new[] { boughtKey, SavedKeys.Coins }.Order(StringComparer.Ordinal).ToArray()], store.Commits);
        Assert.Equal((1, 1), (rig.Coins, store.GetInt(boughtKey)));
    }

    /// <summary>
    /// Progress keys cross over with the mode names: parking advances Levels and pickDrop advances
    /// ParkingLevels.
    /// </summary>
    [Theory]
    [InlineData(mode.parking, SavedKeys.Levels)]
    [InlineData(mode.pickDrop, SavedKeys.ParkingLevels)]
    public void A_completed_level_commits_the_next_level_and_its_coins_together(mode m, string progressKey)
    {
        using var rig = new PlayRig(m, 3);
        var store = new CommitRecorder();
        // The empty store goes in before Begin, so the coins start at 0 and the 500 checked below
        // is the level's reward alone.
        rig.World.Prefs = store;
        rig.Begin();
        rig.Run(0.1f);

        rig.Ui.Complete_Call();
        // Runs just past the ad break, by when the reward and the next level have been saved.
        rig.Run(GameUI.AdBreakSeconds + 0.2f);

        Assert.Equal([new[] { progressKey, SavedKeys.Coins }.Order(StringComparer.Ordinal).ToArray()],
            store.CommitsTouching(SavedKeys.Coins, SavedKeys.Levels, SavedKeys.ParkingLevels));
        Assert.Equal((4, 500), (store.GetInt(progressKey), store.GetInt(SavedKeys.Coins)));
    }

    /// <summary>
    /// A reward adds 1000, so MaxValue - 999 would overflow by exactly one, while a level's 500 on
    /// MaxValue - 500 lands on the limit. The MinValue row shows that a negative balance still
    /// grows by the full amount.
    /// </summary>
    public static TheoryData<string, int, int> CoinEarnings => new()
    {
        // how the coins are earned, coins before, coins after
        { "welcome", int.MaxValue - 100, int.MaxValue },
        { "reward", int.MaxValue - 999, int.MaxValue },
        { "reward", int.MaxValue, int.MaxValue },
        { "reward", int.MinValue, int.MinValue + 1000 },
        { "level", int.MaxValue, int.MaxValue },
        { "level", int.MaxValue - 500, int.MaxValue },
    };

    [Theory]
    [MemberData(nameof(CoinEarnings))]
    public void Coins_stop_at_the_largest_total_instead_of_wrapping_round(string earnedBy, int before, int after)
    {
        if (earnedBy == "level")
        {
            using var play = new PlayRig(mode.parking, 3);
            play.World.Prefs.SetInt(SavedKeys.Coins, before);
            play.Begin();
            play.Ui.Complete_Call();
            play.Run(GameUI.AdBreakSeconds + 0.2f);
            Assert.Equal(after, play.World.Prefs.GetInt(SavedKeys.Coins));
            return;
        }

        using var rig = new MenuRig();
        rig.Coins = before;
        if (earnedBy == "welcome") rig.Menu.GameStart();
        else
        {
            ReportReward(rig.World);
            // The reported reward is in the balance after one step.
            rig.Step();
        }
        Assert.Equal(after, rig.Coins);
    }

    [Theory]
    [InlineData(int.MinValue, "-2147483648$")]
    [InlineData(int.MaxValue, "2147483647$")]
    [InlineData(0, "0$")]
    public void The_menu_shows_any_saved_total_of_coins(int coins, string shown)
    {
        // Filled before the rig is built, so the menu finds the total as a saved one.
        var store = new Furrow.Engine.Store.MemorySettingsStore();
        store.SetInt(SavedKeys.Coins, coins);
        using var rig = new MenuRig(store);
        rig.Step(2);

        Assert.Equal(shown, rig.Menu.totalCoins!.Text);
    }
}
