/*
 * Builds four banners, an interstitial and a rewarded card once, in Awake, and from then on only
 * shows, hides and refills them. The caller asks HasRoomForBanner or HasRoomForInterstitial first
 * and then SetBanner or OpenInterstitial, as the latter two make no check of their own. LateUpdate
 * repeats the keep-clear test each frame for whatever shows. The rewarded card skips that test:
 * OpenRewarded clears the other adverts, Update counts down, reports the reward and later closes
 * the card. The opening and closing methods use objects that Build creates, so Awake must have run
 * before them.
 */
using System.Numerics;
using Furrow.Engine;
using Furrow.Engine.Rendering;
using Furrow.Engine.UI;

namespace Furrow.Game.Platform;

/// <summary>
/// Draws the house adverts on its canvas and runs the rewarded card's countdown. Built in code by
/// <see cref="HouseAds"/>; every card is a child object shown and hidden as the game asks.
/// </summary>
public sealed class HouseAdsView : Component
{
    // What the house adverts promote: the game's own modes and content.
    private static readonly (string Title, string Line, string Sprite, string Colour)[] Cards =
    [
        ("Parking Mode", "12 yards to back your rig into", "wheel", "#2f7d32"),
        ("The Titan Rig is here", "Find it in the showroom", "star", "#c46a1b"),
        ("Story levels", "Plough, sow and harvest 12 fields", "play", "#3a6fb0"),
        ("Fly your flag", "Five flags to pick in Settings", "flag-braz", "#8a4fa3"),
    ];

    private static readonly Color Cream = Color.FromHex("#fff8e7");
    private static readonly Color Ink = Color.FromHex("#3b2a1a");
    private static readonly Color Gold = Color.FromHex("#f2b705");
    private static readonly Color Dim = Color.FromHex("#000000b4");

    /// <summary>
    /// Filled once by Build, one entry for each AdPlacement value. Showing and hiding changes only
    /// an object's active flag, never this dictionary, so loops over its values may hide banners as
    /// they go.
    /// </summary>
    private readonly Dictionary<AdPlacement, SceneObject> _banners = new();
    private SceneObject _interstitial = null!;
    private UiText _interstitialTitle = null!, _interstitialLine = null!;
    private UiImage _interstitialPicture = null!, _interstitialHeader = null!;
    private SceneObject _rewarded = null!;
    private UiText _rewardedStatus = null!, _rewardedButtonText = null!;
    private UiImage _rewardedBar = null!;
    /// <summary>
    /// Doubles as the rewarded card's phase: set while the countdown runs, null once the reward is
    /// reported or the card is closed. Update picks its branch by it.
    /// </summary>
    private Action? _onReward;
    private float _remaining;
    /// <summary>
    /// Seconds left before the finished card closes by itself. It is set when the reward is
    /// reported and means nothing during the countdown.
    /// </summary>
    private float _closeAfter;
    private int _nextCard;

    /// <summary>Seconds of real time the rewarded card counts down.</summary>
    public float RewardedSeconds { get; set; } = 5f;

    /// <summary>Seconds the card stays after the reward before it closes by itself.</summary>
    public const float RewardShownSeconds = 1.5f;

    /// <summary>
    /// The pattern is also false for null, so this can be read before Build has created the card.
    /// </summary>
    public bool RewardedShowing => _rewarded is { ActiveSelf: true };

    public bool InterstitialShowing => _interstitial is { ActiveSelf: true };

    public bool IsBannerShown(AdPlacement placement) => _banners.TryGetValue(placement, out var b) && b.ActiveSelf;

    /// <summary>How many adverts (banners, interstitial, rewarded card) are on screen now.</summary>
    public int AdvertsShown
    {
        get
        {
            // The room checks ask for a count of zero, which is how a banner or interstitial is
            // held back while another advert shows.
            var shown = (InterstitialShowing ? 1 : 0) + (RewardedShowing ? 1 : 0);
            foreach (var banner in _banners.Values) if (banner.ActiveSelf) shown++;
            return shown;
        }
    }

    /// <summary>The cards on screen now, each with its box on the canvas (tests check what they cover).</summary>
    public IEnumerable<(string Name, UiBox Box)> ShownCards()
    {
        foreach (var card in AllCards())
            if (card.ActiveSelf) yield return (card.Name, World.Ui.BoxOf(card));
    }

    private IEnumerable<SceneObject> AllCards()
    {
        foreach (var banner in _banners.Values) yield return banner;
        yield return _interstitial;
        yield return _rewarded;
    }

    /// <summary>Nothing else is on screen, and the banner would cover no element kept clear.</summary>
    public bool HasRoomForBanner(AdPlacement placement) =>
        AdvertsShown == 0 && _banners.TryGetValue(placement, out var banner) && !CoversKeptClear(banner);

    /// <summary>
    /// The box tested is that of the whole stretched backdrop, not of the 640 by 400 card in its
    /// middle, so a kept-clear element out at the screen's edge can hold the interstitial back too.
    /// </summary>
    public bool HasRoomForInterstitial() => AdvertsShown == 0 && !CoversKeptClear(_interstitial);

    /// <summary>Whether <paramref name="card"/>, shown or not, lies over an element kept clear that is on screen.</summary>
    private bool CoversKeptClear(SceneObject card)
    {
        var box = World.Ui.BoxOf(card);
        foreach (var kept in AdvertKeepClear.ShownIn(World))
            if (Overlap(box, World.Ui.BoxOf(kept))) return true;
        return false;
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only share an edge do not overlap. With a at X 0
    /// and W 320 and b at X 320, b.X &lt; a.X + a.W is 320 &lt; 320, which is false, and the two
    /// may sit side by side.
    /// </summary>
    private static bool Overlap(UiBox a, UiBox b) => a.X < b.X + b.W && b.X < a.X + a.W && a.Y < b.Y + b.H && b.Y < a.Y + a.H;

    /// <summary>
    /// After the frame's work, an advert that now lies over an element kept clear (a panel that opened under a
    /// banner, a level that started under an interstitial) goes before the frame is drawn.
    /// </summary>
    protected override void LateUpdate()
    {
        // The rewarded card is left out on purpose of this check's scope: only the interstitial
        // and the banners are tested. One hidden here does not come back when the space clears; it
        // takes a new request.
        if (InterstitialShowing && CoversKeptClear(_interstitial)) CloseInterstitial();
        foreach (var banner in _banners.Values)
            if (banner.ActiveSelf && CoversKeptClear(banner)) banner.SetActive(false);
    }

    /// <summary>Rewards reported so far (one per finished video).</summary>
    public int RewardsReported { get; private set; }

    protected override void Awake()
    {
        Build();
    }

    protected override void Update()
    {
        // Both phases need the card active, so hiding it stops the countdown and the closing timer
        // alike.
        if (!RewardedShowing) return;
        // Unscaled time keeps the card running when game time is slowed or stopped, as in a pause.
        var dt = Clock.UnscaledDeltaTime;
        if (_onReward != null)
        {
            _remaining -= dt;
            // The bar shows the share of time gone: with RewardedSeconds at 5 and 3.5 left, 1 -
            // 3.5 / 5 gives 0.3. The floor of 0.01 prevents a division by zero when the duration
            // is 0, and the clamp holds the bar at full when the last frame overshoots.
            _rewardedBar.Fill = Math.Clamp(1f - _remaining / MathF.Max(0.01f, RewardedSeconds), 0f, 1f);
            if (_remaining > 0f)
            {
                // Rounding up makes 3.5 seconds read as 4, and the text never reaches 0 while time
                // is left.
                _rewardedStatus.Text = $"Your reward arrives in {MathF.Ceiling(_remaining):0}";
                return;
            }
            // The callback is taken out and the field cleared before the call, so a reward is
            // reported once even if the callback throws or closes the card. The texts and closing
            // timer are also set first, so nothing here overwrites what the callback changes.
            var report = _onReward;
            _onReward = null;
            RewardsReported++;
            _rewardedStatus.Text = "Reward earned!";
            _rewardedButtonText.Text = "Collect";
            _closeAfter = RewardShownSeconds;
            report();
            return;
        }
        // Reached only after the reward, from the following frame on, because the reporting frame
        // returns above. The player can close the card sooner with its button.
        _closeAfter -= dt;
        if (_closeAfter <= 0f) CloseRewarded();
    }

    public void SetBanner(AdPlacement placement, bool shown)
    {
        // A placement with no banner is ignored. No room is checked here; that is left to the
        // caller.
        if (_banners.TryGetValue(placement, out var banner)) banner.SetActive(shown);
    }

    public void OpenInterstitial()
    {
        // Takes the cards in turn, 0, 1, 2, 3 and then 0 again. The counter moves only when an
        // interstitial opens, so refused requests skip no card.
        var card = Cards[_nextCard++ % Cards.Length];
        _interstitialTitle.Text = card.Title;
        _interstitialLine.Text = card.Line;
        _interstitialPicture.Sprite = card.Sprite;
        _interstitialHeader.Color = Color.FromHex(card.Colour);
        _interstitial.SetActive(true);
    }

    /// <summary>The interstitial's close button.</summary>
    public void CloseInterstitial() => _interstitial.SetActive(false);

    public void OpenRewarded(Action onReward)
    {
        // The player asked for this one: it takes the screen, and nothing else shows beside it.
        CloseInterstitial();
        foreach (var banner in _banners.Values) banner.SetActive(false);
        _onReward = onReward;
        // The duration is read at each opening, so a value set after Awake still counts. A
        // negative one becomes 0, and the reward then comes at the next Update.
        _remaining = MathF.Max(0f, RewardedSeconds);
        _rewardedBar.Fill = 0f;
        _rewardedStatus.Text = $"Your reward arrives in {MathF.Ceiling(_remaining):0}";
        // Puts back the label that a finished run left as "Collect".
        _rewardedButtonText.Text = "Skip";
        _rewarded.SetActive(true);
    }

    /// <summary>The rewarded card's button: skips (no reward) while counting, closes after the reward.</summary>
    public void CloseRewarded()
    {
        // Dropping the callback is what makes a skip cost the reward: nothing is left for Update
        // to report.
        _onReward = null;
        _rewarded.SetActive(false);
    }

    // ---- building the cards ----

    private void Build()
    {
        // The last argument is an index into Cards, and Rectangle uses entry 3, so reordering or
        // shortening that table changes the banners or breaks the build. A new AdPlacement value
        // needs an entry here, or requests for it do nothing.
        _banners[AdPlacement.TopLeft] = Banner("BannerTopLeft", "top-left", new Vector2(8, 8), new Vector2(320, 50), 0);
        _banners[AdPlacement.TopRight] = Banner("BannerTopRight", "top-right", new Vector2(-8, 8), new Vector2(320, 50), 1);
        _banners[AdPlacement.BottomLeftRectangle] = Rectangle("BannerBottomLeft");
        _banners[AdPlacement.AdaptiveTop] = Banner("BannerAdaptiveTop", "stretch-top", new Vector2(0, 0), new Vector2(0, 56), 2);
        BuildInterstitial();
        BuildRewarded();
    }

    private SceneObject Banner(string name, string anchor, Vector2 offset, Vector2 size, int cardIndex)
    {
        var card = Cards[cardIndex];
        var banner = Element(name, Object, anchor, offset, size);
        Image(banner, Cream, "round", outline: Color.FromHex("#d9c7a0"));
        var tile = Element("Icon", banner, "left", new Vector2(6, 0), new Vector2(38, 38));
        Image(tile, Color.FromHex(card.Colour), "round");
        var icon = Element("Picture", tile, "center", Vector2.Zero, new Vector2(26, 26));
        Image(icon, Color.White, card.Sprite);
        var title = Element("Title", banner, "stretch", new Vector2(28, -8), new Vector2(-84, -26));
        Text(title, card.Title, 18, Ink, TextAlign.Left);
        var line = Element("Line", banner, "stretch", new Vector2(28, 10), new Vector2(-84, -28));
        Text(line, card.Line, 13, Color.FromHex("#6b5a45"), TextAlign.Left);
        Tag(banner);
        banner.SetActive(false);
        return banner;
    }

    private SceneObject Rectangle(string name)
    {
        var card = Cards[3];
        var rect = Element(name, Object, "bottom-left", new Vector2(8, -8), new Vector2(300, 250));
        Image(rect, Cream, "round", outline: Color.FromHex("#d9c7a0"));
        var header = Element("Header", rect, "stretch-top", new Vector2(0, 0), new Vector2(0, 120));
        Image(header, Color.FromHex(card.Colour), "round");
        var picture = Element("Picture", header, "center", Vector2.Zero, new Vector2(120, 80));
        Image(picture, Color.White, card.Sprite);
        var title = Element("Title", rect, "top", new Vector2(0, 134), new Vector2(270, 30));
        Text(title, card.Title, 24, Ink, TextAlign.Center);
        var line = Element("Line", rect, "top", new Vector2(0, 170), new Vector2(270, 44));
        Text(line, card.Line, 16, Color.FromHex("#6b5a45"), TextAlign.Center);
        Tag(rect);
        rect.SetActive(false);
        return rect;
    }

    private void BuildInterstitial()
    {
        _interstitial = Element("Interstitial", Object, "stretch", Vector2.Zero, Vector2.Zero);
        Image(_interstitial, Dim, "", raycast: true);
        var card = Element("Card", _interstitial, "center", Vector2.Zero, new Vector2(640, 400));
        Image(card, Cream, "round", outline: Gold);
        var header = Element("Header", card, "stretch-top", Vector2.Zero, new Vector2(0, 190));
        // The first card's colour, picture and texts only fill the layout; OpenInterstitial
        // replaces all four before the card is shown.
        _interstitialHeader = Image(header, Color.FromHex(Cards[0].Colour), "round");
        var picture = Element("Picture", header, "center", Vector2.Zero, new Vector2(140, 120));
        _interstitialPicture = Image(picture, Color.White, Cards[0].Sprite);
        var title = Element("Title", card, "top", new Vector2(0, 206), new Vector2(580, 50));
        _interstitialTitle = Text(title, Cards[0].Title, 40, Ink, TextAlign.Center);
        var line = Element("Line", card, "top", new Vector2(0, 262), new Vector2(560, 40));
        _interstitialLine = Text(line, Cards[0].Line, 22, Color.FromHex("#6b5a45"), TextAlign.Center);
        var close = Button("Close", card, "bottom", new Vector2(0, -22), new Vector2(200, 56), "Close", nameof(CloseInterstitial));
        close.IsBack = true;
        Tag(card);
        _interstitial.SetActive(false);
    }

    private void BuildRewarded()
    {
        _rewarded = Element("Rewarded", Object, "stretch", Vector2.Zero, Vector2.Zero);
        Image(_rewarded, Dim, "", raycast: true);
        var card = Element("Card", _rewarded, "center", Vector2.Zero, new Vector2(560, 340));
        Image(card, Cream, "round", outline: Gold);
        var header = Element("Header", card, "stretch-top", Vector2.Zero, new Vector2(0, 130));
        Image(header, Color.FromHex("#2f7d32"), "round");
        var coin = Element("Coin", header, "center", Vector2.Zero, new Vector2(84, 84));
        Image(coin, Color.FromHex("#ffc93c"), "coin");
        var title = Element("Title", card, "top", new Vector2(0, 144), new Vector2(500, 44));
        Text(title, "Watch and earn coins", 34, Ink, TextAlign.Center);
        var status = Element("Status", card, "top", new Vector2(0, 192), new Vector2(500, 30));
        _rewardedStatus = Text(status, "", 22, Color.FromHex("#6b5a45"), TextAlign.Center);
        var track = Element("Track", card, "top", new Vector2(0, 232), new Vector2(440, 16));
        Image(track, Color.FromHex("#e4d6b6"), "round");
        var bar = Element("Bar", track, "stretch", Vector2.Zero, Vector2.Zero);
        _rewardedBar = Image(bar, Gold, "round");
        var button = Button("Close", card, "bottom", new Vector2(0, -20), new Vector2(200, 52), "Skip", nameof(CloseRewarded));
        button.IsBack = true;
        // Works because Button puts the label on the button's own object, not on a child.
        _rewardedButtonText = button.Object.GetComponent<UiText>()!;
        _rewarded.SetActive(false);
    }

    /// <summary>The small "AD" mark in a card's corner.</summary>
    private static void Tag(SceneObject card)
    {
        var mark = Element("AdMark", card, "top-right", new Vector2(-6, 6), new Vector2(30, 18));
        Image(mark, Gold, "round");
        Text(mark, "AD", 12, Ink, TextAlign.Center);
    }

    private UiButton Button(string name, SceneObject parent, string anchor, Vector2 offset, Vector2 size, string label, string operation)
    {
        var obj = Element(name, parent, anchor, offset, size);
        Image(obj, Color.FromHex("#2f7d32"), "round", outline: Color.FromHex("#1d4f20"));
        Text(obj, label, 26, Color.White, TextAlign.Center);
        var button = obj.AddComponent<UiButton>();
        // The click is bound by method name, so the operation must name a method of this
        // component. Callers pass nameof, which keeps the name right through a rename.
        button.OnClick.Add(UiBinding.Create(this, operation));
        return button;
    }

    /// <summary>
    /// With a stretch anchor the size is not a plain width and height: the full-width banner passes
    /// a width of 0, and the banner texts pass negative values to stay inside their parent.
    /// </summary>
    private static SceneObject Element(string name, SceneObject parent, string anchor, Vector2 offset, Vector2 size)
    {
        var obj = parent.World.CreateObject(name, parent);
        var rect = obj.AddComponent<UiRect>();
        rect.SetAnchor(anchor);
        rect.Offset = offset;
        rect.Size = size;
        return obj;
    }

    private static UiImage Image(SceneObject obj, Color colour, string sprite, bool raycast = false, Color? outline = null)
    {
        var image = obj.AddComponent<UiImage>();
        image.Color = colour;
        image.Sprite = sprite;
        image.RaycastTarget = raycast;
        if (outline is { } o) image.Outline = o;
        return image;
    }

    private static UiText Text(SceneObject obj, string text, float size, Color colour, TextAlign align)
    {
        var label = obj.AddComponent<UiText>();
        label.Text = text;
        label.FontSize = size;
        label.Color = colour;
        label.Align = align;
        // Lines are not broken to fit, so a longer text in Cards needs a wider box or a smaller
        // font.
        label.Wrap = false;
        return label;
    }
}
