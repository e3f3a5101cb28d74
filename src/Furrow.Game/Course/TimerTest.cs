using System.Globalization;
using Furrow.Engine;
using Furrow.Engine.UI;
using Furrow.Game.Menu;
using Furrow.Game.Play;

namespace Furrow.Game.Course;

/// <summary>
/// The heads-up display of a timed level: counts the time limit written in the time text down to zero and
/// fails the level when it runs out, and shows the level number, the level's coins and the hurdle hits left.
/// </summary>
public sealed class TimerTest : Component
{
    public const int StartingHits = 3;

    /// <summary>Seconds every parking yard gives, written into the time text when a yard starts; the parking scene sets it.</summary>
    public int ParkingTimeLimit = 120;

    /// <summary>Holds the time limit in whole seconds when the scene starts, then the time left.</summary>
    public UiText? levelTime;
    /// <summary>Shows the level's number.</summary>
    public UiText? levelNo;
    /// <summary>Hurdle hits left; the equipment lowers it.</summary>
    public int hitCounter;
    /// <summary>Shows the hurdle hits left.</summary>
    public UiText? HitCounttext;
    /// <summary>The coins shown on the level's coin pill; set to 0 when the level starts.</summary>
    public int levelcoin;
    /// <summary>Shows `levelcoin`.</summary>
    public UiText? levelcointext;
    /// <summary>The time text as the scene gave it, read when the level starts.</summary>
    public string str = "";
    /// <summary>Seconds left; counts down in game time.</summary>
    public float timer;
    /// <summary>Whole minutes of `timer`.</summary>
    public float timerMinuts;
    /// <summary>Seconds of `timer` past its whole minutes.</summary>
    public float timerSeconds;
    /// <summary>True while the countdown can still fail the level; cleared once it has.</summary>
    public bool isTimer;

    public static TimerTest? Instance;

    protected override void Awake() => Instance = this;

    protected override void Start()
    {
        LevelsTimer();
        levelTime?.ReserveText(TextRoom);
        HitCounttext?.ReserveText(TextRoom);
        // The hurdles count hits whether or not the level is timed; a level that started at 0 would fail on its first hurdle.
        hitCounter = StartingHits;
        str = levelTime?.Text ?? "";
        if (!int.TryParse(str, NumberStyles.AllowLeadingWhite | NumberStyles.AllowTrailingWhite | NumberStyles.AllowLeadingSign,
                CultureInfo.InvariantCulture, out var seconds))
        {
            World.Log.Warn($"{this}: the time text '{str}' is not a whole number of seconds; the level is not timed");
            return;
        }
        timer = seconds;
        isTimer = true;
        if (levelNo != null) levelNo.Text = " " + MenuUiHandler.levelNo.ToString(CultureInfo.InvariantCulture);
        levelcoin = 0;
        if (levelcointext != null) levelcointext.Text = " " + levelcoin.ToString(CultureInfo.InvariantCulture);
    }

    protected override void Update()
    {
        timer -= Clock.DeltaTime;
        timerMinuts = MathF.Floor(timer / 60f);
        timerSeconds = MathF.Floor(timer % 60f);
        // Formatted in place: the clock changes every second, and a level must not make garbage as it plays.
        Span<char> text = stackalloc char[TextRoom];
        if (levelTime != null) levelTime.SetText(text[..FormatTime(timer, text)]);
        if (timer <= 0f && isTimer)
        {
            isTimer = false;
            StartRoutine(loadFail());
        }
        if (HitCounttext != null) HitCounttext.SetText(text[..FormatHits(hitCounter, text)]);
    }

    /// <summary>Every parking level has the same limit, <see cref="ParkingTimeLimit"/>; the story scene keeps the time its scene gives.</summary>
    public void LevelsTimer()
    {
        if (MenuUiHandler.myMode == MenuUiHandler.mode.pickDrop && MenuUiHandler.levelNo is >= 1 and <= 12 && levelTime != null)
            levelTime.Text = ParkingTimeLimit.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Room for the longest time or hits text: a long's digits, the colon and two more.</summary>
    private const int TextRoom = 32;

    /// <summary>Minutes and seconds left as "mm:ss"; once the time is up the clock stands at "00:00".</summary>
    public static string TimeText(float secondsLeft)
    {
        Span<char> text = stackalloc char[TextRoom];
        return new string(text[..FormatTime(secondsLeft, text)]);
    }

    /// <summary>Writes <see cref="TimeText"/> into <paramref name="into"/> and returns its length.</summary>
    public static int FormatTime(float secondsLeft, Span<char> into)
    {
        if (!(secondsLeft > 0f))
        {
            "00:00".CopyTo(into);
            return 5;
        }
        var minutes = (long)MathF.Floor(secondsLeft / 60f);
        var seconds = (int)MathF.Floor(secondsLeft % 60f);
        // The clock is written every frame: the usual "mm:ss" is put down digit by digit, not through the formatter.
        if (minutes is >= 0 and < 100 && seconds is >= 0 and < 60 && into.Length >= 5)
        {
            into[0] = (char)('0' + minutes / 10);
            into[1] = (char)('0' + minutes % 10);
            into[2] = ':';
            into[3] = (char)('0' + seconds / 10);
            into[4] = (char)('0' + seconds % 10);
            return 5;
        }
        minutes.TryFormat(into, out var length, "00", CultureInfo.InvariantCulture);
        into[length++] = ':';
        seconds.TryFormat(into[length..], out var secondsLength, "00", CultureInfo.InvariantCulture);
        return length + secondsLength;
    }

    /// <summary>The hits left; never below "0".</summary>
    public static string HitsText(int hitsLeft)
    {
        Span<char> text = stackalloc char[TextRoom];
        return new string(text[..FormatHits(hitsLeft, text)]);
    }

    /// <summary>Writes <see cref="HitsText"/> into <paramref name="into"/> and returns its length.</summary>
    public static int FormatHits(int hitsLeft, Span<char> into)
    {
        if (hitsLeft < 3)
        {
            into[0] = (char)('0' + Math.Max(hitsLeft, 0));
            return 1;
        }
        into[0] = ' ';
        hitsLeft.TryFormat(into[1..], out var length, provider: CultureInfo.InvariantCulture);
        return length + 1;
    }

    public IEnumerator<Wait> loadFail()
    {
        GameUI.Instance?.Fail_Call();
        yield break;
    }
}
