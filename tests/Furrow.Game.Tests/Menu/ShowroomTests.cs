/*
 * Checks the vehicle showroom: buying, stepping between three vehicles with the arrows, coins for
 * rewarded videos and the camera that follows the choice. The static MenuUiHandler.carNumber holds
 * the vehicle, counted from 1, and SelectCar brings the showroom in line with it, so tests set the
 * number after building the rig and then call SelectCar. An arrow changes the number at once but
 * swaps model and price a second later, and several tests look at the state in between. Coins and
 * ownership are read back from the settings store.
 */
using Furrow.Engine.Animation;
using Furrow.Game.Menu;

namespace Furrow.Game.Tests.Menu;

public class ShowroomTests
{
    /// <summary>
    /// Vehicle 2 costs 5000 and vehicle 3 costs 8000. Exactly 5000 coins suffice and leave 0, 4999
    /// are refused, and 12000 leave 4000 after buying vehicle 3. Vehicle 1 is free, so buying it
    /// neither charges nor shows a message.
    /// </summary>
    [Theory]
    // vehicle, coins, vehicle 2 owned, vehicle 3 owned -> coins after, vehicle 2 owned, vehicle 3 owned, message
    [InlineData(2, 5000, 0, 0, 0, 1, 0, "success")]
    [InlineData(2, 4999, 0, 0, 4999, 0, 0, "not enough")]
    [InlineData(3, 12000, 0, 0, 4000, 0, 1, "success")]
    [InlineData(3, 7999, 1, 0, 7999, 1, 0, "not enough")]
    [InlineData(1, 9000, 0, 0, 9000, 0, 0, "none")]
    // Already owned: never charged again, whatever button is still on the screen.
    [InlineData(2, 9000, 1, 0, 9000, 1, 0, "none")]
    [InlineData(3, 9000, 0, 1, 9000, 0, 1, "none")]
    public void Buy_ChargesOnlyForAVehicleNotYetOwned(int vehicle, int coins, int owned2, int owned3,
        int coinsAfter, int owned2After, int owned3After, string message)
    {
        using var rig = new MenuRig();
        rig.Coins = coins;
        // The store keys are one behind the vehicle numbers: "car1" holds the ownership of vehicle
        // 2 and "car2" that of vehicle 3.
        rig.Store.SetInt("car1", owned2);
        rig.Store.SetInt("car2", owned3);
        MenuUiHandler.carNumber = vehicle;
        rig.Menu.SelectCar();

        rig.Menu.BuyMethod();

        Assert.Equal(coinsAfter, rig.Coins);
        Assert.Equal(owned2After, rig.Store.GetInt("car1"));
        Assert.Equal(owned3After, rig.Store.GetInt("car2"));
        Assert.Equal(message == "success", rig.Menu.successMsg!.ActiveSelf);
        Assert.Equal(message == "not enough", rig.Menu.notEnoughMsg!.ActiveSelf);
        if (message == "success")
        {
            Assert.Equal("$ Purchased", rig.Menu.CoinsCars!.Text);
            Assert.False(rig.Menu.purchase1!.ActiveSelf);
            Assert.True(rig.Menu.StartBtn!.ActiveSelf);
        }
        // Either message is gone again after two seconds.
        rig.Run(2.05f);
        Assert.False(rig.Menu.successMsg.ActiveSelf);
        Assert.False(rig.Menu.notEnoughMsg.ActiveSelf);
    }

    [Theory]
    // from, arrow, vehicle 2 owned, vehicle 3 owned -> price shown once the next vehicle is there
    [InlineData(2, "right", 0, 0, "8000$")]
    [InlineData(2, "right", 0, 1, "$ Purchased")]
    [InlineData(3, "left", 0, 0, "5000$")]
    [InlineData(1, "left", 1, 0, "8000$")]
    public void BuyWithinASecondOfAnArrow_ChargesNothing_UntilTheNextVehicleIsShown(
        int from, string arrow, int owned2, int owned3, string nextPrice)
    {
        using var rig = new MenuRig();
        rig.Coins = 9000;
        rig.Store.SetInt("car1", owned2);
        rig.Store.SetInt("car2", owned3);
        MenuUiHandler.carNumber = from;
        rig.Menu.SelectCar();
        var oldPrice = rig.Menu.CoinsCars!.Text;

        if (arrow == "right") rig.Menu.CarRight_Btn();
        else rig.Menu.CarLeft_Btn();
        // Half a second in, the old price is still on the screen while the number already points
        // to the next vehicle. BuyMethod is called directly although its button is hidden, to
        // prove that the purchase itself is blocked and not just the button.
        rig.Run(0.5f);
        Assert.Equal(oldPrice, rig.Menu.CoinsCars.Text);
        Assert.False(rig.Menu.purchase1!.ActiveSelf);
        rig.Menu.BuyMethod();
        Assert.Equal(9000, rig.Coins);
        Assert.Equal((owned2, owned3), (rig.Store.GetInt("car1"), rig.Store.GetInt("car2")));

        // The total is now 1.1 seconds, so the swap is done and buying works again.
        rig.Run(0.6f);
        Assert.Equal(nextPrice, rig.Menu.CoinsCars.Text);
        Assert.Equal(nextPrice != "$ Purchased", rig.Menu.purchase1.ActiveSelf);
        rig.Menu.BuyMethod();
        // Out of 9000 coins, a price of 8000 leaves 1000 and one of 5000 leaves 4000; a vehicle
        // already owned leaves all 9000.
        Assert.Equal(nextPrice switch { "8000$" => 1000, "5000$" => 4000, _ => 9000 }, rig.Coins);
    }

    /// <summary>
    /// The right arrow goes 1, 2, 3 and back to 1, and the left arrow goes the other way round. The
    /// last two columns are null for the left arrow, where the test checks no drive-off animation.
    /// </summary>
    [Theory]
    [InlineData(1, "right", 2, "5000$", true, "Car2", "Car1", "moveFrwd")]
    [InlineData(2, "right", 3, "8000$", true, "Car3", "Car2", "moveFrwd2")]
    [InlineData(3, "right", 1, "Free", false, "Car1", "Car3", "moveFrwd")]
    [InlineData(1, "left", 3, "8000$", true, "Car3", null, null)]
    [InlineData(3, "left", 2, "5000$", true, "Car2", null, null)]
    [InlineData(2, "left", 1, "Free", false, "Car1", null, null)]
    public void Arrow_StepsInACycle_DrivesTheOldModelOff_AndShowsTheNextASecondLater(
        int from, string arrow, int to, string price, bool buyShown, string shownModel, string? leaving, string? driveOff)
    {
        using var rig = new MenuRig();
        MenuUiHandler.carNumber = from;
        rig.Menu.SelectCar();
        var models = new[] { rig.Menu.car1!, rig.Menu.car2!, rig.Menu.car3! };

        if (arrow == "right") rig.Menu.CarRight_Btn();
        else rig.Menu.CarLeft_Btn();

        Assert.Equal(to, MenuUiHandler.carNumber);
        Assert.True(models[from - 1].ActiveSelf, "the old model stays until the swap");
        if (leaving != null)
        {
            var animator = models.Single(m => m.Name == leaving).GetComponent<Animator>()!;
            Assert.Equal(driveOff, animator.CurrentState);
            Assert.Contains("car" + to, rig.World.Log.Recent);
            // With the right arrow the specification panel changes immediately, ahead of the model
            // and the price.
            for (var i = 0; i < 3; i++) Assert.Equal(i == to - 1, rig.Menu.specs[i].ActiveSelf);
        }

        // The checks at 0.95 and 1.05 seconds enclose the one-second swap.
        rig.Run(0.95f);
        Assert.True(models[from - 1].ActiveSelf);
        rig.Run(0.1f);
        foreach (var m in models) Assert.Equal(m.Name == shownModel, m.ActiveSelf);
        Assert.Equal(price, rig.Menu.CoinsCars!.Text);
        Assert.Equal(buyShown, rig.Menu.purchase1!.ActiveSelf);
        Assert.True(rig.Menu.StartBtn!.ActiveSelf);
    }

    [Fact]
    public void ModelShownAgain_StandsOnItsPlace_NotWhereItDroveOff()
    {
        using var rig = new MenuRig();
        MenuUiHandler.carNumber = 1;
        rig.Menu.SelectCar();
        var place = rig.Menu.car1!.LocalPosition;
        rig.Menu.CarRight_Btn();
        rig.Run(1.05f);
        // Proves that the drive-off really moved the model; without that, the final comparison
        // would show nothing.
        Assert.NotEqual(place, rig.Menu.car1.LocalPosition);
        rig.Menu.CarLeft_Btn();
        rig.Run(1.05f);
        Assert.True(rig.Menu.car1.ActiveSelf);
        // A few frames run first, so that an animation still moving the model would show up in the
        // exact comparison.
        rig.Step(5);
        Assert.Equal(place, rig.Menu.car1.LocalPosition);
    }

    [Fact]
    public void VehicleBoughtInAnEarlierRun_ShowsPurchasedAndNoBuyButton()
    {
        var store = new Furrow.Engine.Store.MemorySettingsStore();
        // "car1" marks vehicle 2 as owned, which is where one step right from the starting vehicle
        // 1 leads.
        store.SetInt("car1", 1);
        using var rig = new MenuRig(store);
        rig.Menu.CarRight_Btn();
        rig.Run(1.05f);
        Assert.Equal("$ Purchased", rig.Menu.CoinsCars!.Text);
        Assert.False(rig.Menu.purchase1!.ActiveSelf);
    }

    [Fact]
    public void RewardReport_AddsExactlyAThousandCoins_EachReport()
    {
        using var rig = new MenuRig();
        rig.Coins = 250;
        rig.Menu.AdReward();
        Assert.Contains("rewarded", rig.Ads.Calls);
        // Asking for the video pays nothing; the coins come after the advert service reports the
        // reward and a frame has run.
        Assert.Equal(250, rig.Coins);

        rig.Ads.PendingReward!();
        rig.Step();
        Assert.Equal(1250, rig.Coins);
        Assert.Equal("1250$", rig.Menu.totalCoins!.Text);
        Assert.Contains("reward added", rig.World.Log.Recent);

        rig.Menu.AdReward();
        rig.Ads.PendingReward!();
        // Three frames follow a single report, so a reward granted again in each frame would
        // exceed 2250.
        rig.Step(3);
        Assert.Equal(2250, rig.Coins);
    }

    [Fact]
    public async Task RewardReport_FromAnotherThread_IsGrantedOnTheMainThreadInTheNextFrame()
    {
        using var rig = new MenuRig();
        rig.Coins = 40;
        rig.Menu.AdReward();
        var report = rig.Ads.PendingReward!;

        // Four reports arrive at once from pool threads. None may touch the coins before the next
        // frame, and none may be lost: 40 + 4 × 1000 = 4040.
        await Task.WhenAll(Enumerable.Range(0, 4).Select(_ => Task.Run(report)));
        Assert.Equal(40, rig.Coins);

        rig.Step();
        Assert.Equal(4040, rig.Coins);
        Assert.Equal("4040$", rig.Menu.totalCoins!.Text);
    }

    [Fact]
    public void NoRewardedVideoReady_DoesNothing()
    {
        using var rig = new MenuRig();
        // The rig's advert service is told that no video is ready, so the request must not reach
        // it and the balance stays at 10.
        rig.Ads.RewardedReady = false;
        rig.Coins = 10;
        rig.Menu.AdReward();
        rig.Step(2);
        Assert.DoesNotContain("rewarded", rig.Ads.Calls);
        Assert.Equal(10, rig.Coins);
    }

    [Fact]
    public void ShowroomCamera_GlidesTowardsThePoseOfTheShownVehicle_AndShowsItsPanel()
    {
        using var rig = new MenuRig();
        var camera = rig.World.CreateObject("Camera");
        var setting = new GraphicsSetting();
        for (var i = 0; i < 3; i++)
        {
            var pose = rig.World.CreateObject("Pose" + i);
            // The poses differ in place and heading, so the wrong one would be noticed. Vehicle 3
            // uses index 2, which gives position (20, 2, -6) and a heading of 30 × 2 + 20 = 80
            // degrees.
            pose.LocalPosition = new System.Numerics.Vector3(10 * i, 2, -6);
            pose.LocalEulerAngles = new System.Numerics.Vector3(10, 30 * i + 20, 0);
            setting.CamPos.Add(pose);
        }
        setting.specs.AddRange(rig.Menu.specs);
        camera.AddComponent(setting);
        MenuUiHandler.carNumber = 3;

        rig.Step();
        var d = 1f / 60f;
        // In one frame the camera covers a share of the way equal to the frame time. From the
        // origin that is 1/60 of the target, about (0.33, 0.03, -0.1), and 80 / 60 = 1.33 degrees
        // of heading.
        Assert.Equal(new System.Numerics.Vector3(20, 2, -6) * d, camera.Position, new Vec3Comparer(1e-4f));
        Assert.Equal(80f * d, camera.EulerAngles.Y, 0.01f);
        Assert.Equal([false, false, true], rig.Menu.specs.Select(s => s.ActiveSelf));

        // As a frame covers just a share of what is left, the camera approaches the pose without
        // landing on it exactly, hence the tolerances after ten seconds.
        rig.Run(10f);
        Assert.Equal(new System.Numerics.Vector3(20, 2, -6), camera.Position, new Vec3Comparer(0.05f));
        Assert.Equal(80f, camera.EulerAngles.Y, 0.5f);
        Assert.Equal(10f, camera.EulerAngles.X, 0.5f);
    }

    private sealed class Vec3Comparer(float tolerance) : IEqualityComparer<System.Numerics.Vector3>
    {
        public bool Equals(System.Numerics.Vector3 a, System.Numerics.Vector3 b) => System.Numerics.Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// Two vectors within the tolerance count as equal, so they must also share a hash code; a
        /// constant is a simple way to guarantee that.
        /// </summary>
        public int GetHashCode(System.Numerics.Vector3 v) => 0;
    }
}
