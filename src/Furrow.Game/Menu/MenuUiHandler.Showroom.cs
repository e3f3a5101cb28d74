using Furrow.Engine;
using Furrow.Engine.Animation;
using Furrow.Game.Platform;
using Furrow.Game.State;

namespace Furrow.Game.Menu;

// The showroom: which vehicle shows, its price, buying it, and the rewarded video's coins.
public sealed partial class MenuUiHandler
{
    /// <summary>What the price pill says of vehicle 1, which every player has.</summary>
    public const string StarterPrice = "Free";

    /// <summary>Between an arrow press and the <see cref="SelectCar"/> it schedules.</summary>
    private bool _nextVehicleShowing;

    /// <summary>Shows the vehicle of <see cref="carNumber"/> with its price or "$ Purchased".</summary>
    public void SelectCar()
    {
        _nextVehicleShowing = false;
        switch (carNumber)
        {
            case 1:
                purchase1?.SetActive(false);
                StartBtn?.SetActive(true);
                car1?.SetActive(true);
                car2?.SetActive(false);
                car3?.SetActive(false);
                // The starter vehicle costs nothing; a "$" after "Free" read as a price.
                SetPrice(StarterPrice);
                break;
            case 2:
                ShowPriceState(SavedKeys.Car2Bought, Vehicle2Price);
                StartBtn?.SetActive(true);
                car1?.SetActive(false);
                car2?.SetActive(true);
                car3?.SetActive(false);
                break;
            case 3:
                ShowPriceState(SavedKeys.Car3Bought, Vehicle3Price);
                StartBtn?.SetActive(true);
                car1?.SetActive(false);
                car2?.SetActive(false);
                car3?.SetActive(true);
                break;
        }
    }

    private void ShowPriceState(string boughtKey, int price)
    {
        if (Prefs.GetInt(boughtKey) == 1)
        {
            SetPrice("$ Purchased");
            purchase1?.SetActive(false);
        }
        else
        {
            SetPrice(price.ToString(System.Globalization.CultureInfo.InvariantCulture) + "$");
            purchase1?.SetActive(true);
        }
    }

    private void SetPrice(string text)
    {
        if (CoinsCars != null) CoinsCars.Text = text;
    }

    public void CarRight_Btn()
    {
        if (carNumber is >= 1 and <= 3)
        {
            left?.SetActive(true);
            carNumber++;
        }
        HideBuyUntilShown();
        if (carNumber == 4) carNumber = 1;
        World.Log.Write("car" + carNumber.ToString(System.Globalization.CultureInfo.InvariantCulture));
        switch (carNumber)
        {
            case 2:
                PlayDriveOff(car1, "moveFrwd");
                ShowSpecs(1);
                break;
            case 3:
                PlayDriveOff(car2, "moveFrwd2");
                ShowSpecs(2);
                break;
            case 1:
                PlayDriveOff(car3, "moveFrwd");
                ShowSpecs(0);
                break;
        }
        Invoke(nameof(SelectCar), CarSwapDelay);
    }

    public void CarLeft_Btn()
    {
        if (carNumber is >= 1 and <= 4)
        {
            right?.SetActive(true);
            carNumber--;
        }
        HideBuyUntilShown();
        if (carNumber == 0) carNumber = 3;
        Invoke(nameof(SelectCar), CarSwapDelay);
    }

    /// <summary>
    /// From an arrow press until <see cref="SelectCar"/> shows the next vehicle, the price on screen is the old
    /// vehicle's while <see cref="carNumber"/> already names the next one; a buy then would charge for a vehicle
    /// the player has not seen, so there is nothing to buy until the next one is shown.
    /// </summary>
    private void HideBuyUntilShown()
    {
        _nextVehicleShowing = true;
        purchase1?.SetActive(false);
    }

    private static void PlayDriveOff(SceneObject? car, string state) => car?.GetComponent<Animator>()?.Play(state);

    /// <summary>Shows one vehicle data panel, setting them in the order element 1, element 0, element 2.</summary>
    private void ShowSpecs(int shown)
    {
        foreach (var i in (ReadOnlySpan<int>)[1, 0, 2])
            if (i < specs.Count) specs[i].SetActive(i == shown);
    }

    /// <summary>Buys the vehicle of <see cref="carNumber"/>; a vehicle already owned is never charged again.</summary>
    public void BuyMethod()
    {
        if (_nextVehicleShowing) return;
        if (carNumber == 2) Buy(SavedKeys.Car2Bought, Vehicle2Price);
        if (carNumber == 3) Buy(SavedKeys.Car3Bought, Vehicle3Price);
    }

    private void Buy(string boughtKey, int price)
    {
        if (Prefs.GetInt(boughtKey) == 1) return;
        var coins = Prefs.GetInt(SavedKeys.Coins);
        if (coins >= price)
        {
            SetPrice("$ Purchased");
            // The price and the vehicle are one commit: never coins spent without the vehicle.
            using (Prefs.Group())
            {
                Coins.Add(Prefs, -price);
                Prefs.SetInt(boughtKey, 1);
            }
            purchase1?.SetActive(false);
            StartBtn?.SetActive(true);
            StartRoutine(successLoad());
        }
        else
        {
            StartRoutine(NotEnoughLoad());
        }
    }

    private IEnumerator<Wait> successLoad() => ShowFor(successMsg);

    private IEnumerator<Wait> NotEnoughLoad() => ShowFor(notEnoughMsg);

    private static IEnumerator<Wait> ShowFor(SceneObject? message)
    {
        message?.SetActive(true);
        yield return Wait.For(MessageSeconds);
        message?.SetActive(false);
    }

    /// <summary>Offers the rewarded video; without one ready nothing happens.</summary>
    public void AdReward()
    {
        if (!Services.Ads.IsRewardedVideoReady) return;
        var world = World;
        // The reward may come after the menu is gone (the card stays over the next scene): it goes to the world.
        Services.Ads.ShowRewardedVideo(() => ReportReward(world));
    }

    /// <summary>The advert service's reward report, from any thread: the coins are added on the main thread.</summary>
    public static void ReportReward(World world) => world.MainThread.Post(GrantReward);

    private static void GrantReward(World world)
    {
        Coins.Add(world.Prefs, RewardCoins);
        world.Log.Write("reward added");
    }
}
