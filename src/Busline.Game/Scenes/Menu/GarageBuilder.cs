using System.Globalization;
using Busline.Engine;
using Busline.Engine.UI;
using Busline.Game.Menu;
using Busline.Game.Scenes.Level;

namespace Busline.Game.Scenes.Menu;

/// <summary>
/// The garage screen: the bus on the turntable in the middle, its name and stat bars on the left, the
/// arrows to browse, and Buy / Watch video / Select on the right.
/// </summary>
internal static class GarageBuilder
{
    /// <summary>Funnel events of the garage's unlock buttons, sent until the first-run guidance is over.</summary>
    public const string BuyEvent = "GarageBuy";
    public const string VideoEvent = "GarageWatchVideo";
    public const string NoVideoMessage = "No video right now. Try again in a moment.";

    public static BusSelection Build(GameObject canvas, MenuHandler handler, MenuContent content, GameObject?[] models)
    {
        var screen = MenuLook.Screen(canvas, "Garage");
        var garage = screen.AddComponent<BusSelection>();

        MenuLook.Back(screen, "SelectionExit", () => handler.ButtonActions("SelectionExit"));
        MenuLook.Title(screen, "Garage", 440, 22, 400, 46, TextAnchor.MiddleCenter);
        MenuLook.CoinBadge(screen, 1042, 22);

        // Left card: name and stats.
        var card = Ui.Panel(screen, "BusCard", 36, 118, 360, 380, MenuLook.Card);
        garage.titleText = Ui.Text(card, "BusName", "", 24, 18, 312, 48, 34, Color.White, TextAnchor.MiddleLeft, bold: true);
        var sliders = new Slider[content.Stats.Length];
        for (int i = 0; i < content.Stats.Length; i++)
        {
            float y = 92 + i * 68;
            Ui.Text(card, "Stat" + i, content.Stats[i], 24, y, 312, 28, 22, UiTheme.MutedText, TextAnchor.MiddleLeft);
            var bar = Ui.Slider(card, "StatBar" + i, 24, y + 30, 312, 26);
            MenuLook.DisplayBar(bar);
            sliders[i] = bar;
        }
        garage.detailSliders = sliders;

        // Browse arrows either side of the turntable.
        MenuLook.Secondary(screen, "PreviousBus", "<", 430, 560, 84, 84, garage.Previous);
        MenuLook.Secondary(screen, "NextBus", ">", 766, 560, 84, 84, garage.Next);

        // Right column: one of Select, or Buy + Watch video.
        var buy = Ui.Button(screen, "Buy", "", 900, 470, 344, 76, null, fontSize: 36);
        buy.onClick.AddListener(() => garage.AnalyticsEvent(BuyEvent));
        buy.onClick.AddListener(garage.Buy);
        var price = Ui.Text(buy.gameObject, "Price", "0", 64, 0, 200, 76, 38, UiTheme.AccentText, TextAnchor.MiddleCenter, bold: true);
        price.raycastTarget = false;
        MenuLook.CoinIcon(buy.gameObject, 48, 38, 20);
        Ui.Text(buy.gameObject, "BuyWord", "Buy", 250, 0, 80, 76, 26, UiTheme.AccentText, TextAnchor.MiddleCenter, bold: true);
        garage.buy = buy.gameObject;

        var video = Ui.Button(screen, "WatchVideo", "", 900, 562, 344, 70, null, MenuLook.Good);
        Ui.Text(video.gameObject, "Progress", "0/1", 236, 0, 96, 70, 30, Color.White, TextAnchor.MiddleCenter, bold: true);
        Ui.Text(video.gameObject, "VideoLabel", "Watch video", 20, 0, 220, 70, 28, Color.White, TextAnchor.MiddleLeft, bold: true);
        video.onClick.AddListener(() => garage.AnalyticsEvent(VideoEvent));
        video.onClick.AddListener(() => WatchVideoForBus(garage, handler));
        garage.watchVideo = video.gameObject;

        var select = Ui.Button(screen, "Next", "Select", 900, 520, 344, 90, garage.Select, fontSize: 40);
        garage.next = select.gameObject;

        var notice = Ui.Panel(screen, "NotEnoughCoins", 390, 250, 500, 140, Color.Hex("#8A2B2BF2"));
        Ui.Text(notice, "Message", "Not enough coins!", 20, 16, 460, 50, 36, Color.White, TextAnchor.MiddleCenter, bold: true);
        Ui.Text(notice, "Hint", "Finish levels or claim your daily gift to earn more.", 20, 70, 460, 50, 22, Color.White, TextAnchor.MiddleCenter);
        notice.AddComponent<TimedNotice>();
        notice.SetActive(false);
        garage.notEnoughCoins = notice;

        garage.celebrations = BuildConfetti(screen);

        var tutorial = Ui.Panel(screen, "GarageTutorial", 900, 300, 344, 150, Color.Hex("#1E2B3CF5"));
        Ui.Text(tutorial, "Hint", "Browse with the arrows, then press Select to drive this bus.", 18, 10, 308, 84, 22, Color.White, TextAnchor.MiddleLeft);
        var gotIt = Ui.Button(tutorial, "GotIt", "Got it", 190, 98, 136, 40, null, fontSize: 20);
        gotIt.onClick.AddListener(() => tutorial.SetActive(false));
        tutorial.SetActive(false);
        garage.tutorial = tutorial;

        garage.players = new Players[content.Buses.Length];
        for (int i = 0; i < content.Buses.Length; i++)
        {
            var bus = BusCatalog.Get(i);
            garage.players[i] = new Players
            {
                model = i < models.Length ? models[i] : null,
                price = content.Buses[i].Price,
                details = StatValues(bus, BusCatalog.All),
                title = bus.name,
            };
        }

        var onOpen = screen.AddComponent<OnEnableActions>();
        onOpen.actions.AddListener(garage.Tutorial);
        screen.AddComponent<DefaultFocus>().target = select;
        screen.AddComponent<GarageShortcuts>().garage = garage;
        screen.AddComponent<StoredBusOnClose>().garage = garage;
        Ui.Text(screen, "BrowseHint", "Q / E or LB / RB: other buses", 430, 650, 420, 30, 18, UiTheme.MutedText, TextAnchor.MiddleCenter);
        return garage;
    }

    /// <summary>
    /// The stat bars of a bus from how it really drives, against the rest of the fleet: the weakest bus
    /// of a stat shows a third of a bar, the strongest nearly a full one (top speed, acceleration, handling,
    /// braking, in the order of garage.json's stats).
    /// </summary>
    public static float[] StatValues(BusData bus, IReadOnlyList<BusData> fleet)
    {
        static float Scale(float v, float lo, float hi) => hi - lo < 1e-4f ? 0.65f : 0.35f + 0.6f * Math.Clamp((v - lo) / (hi - lo), 0f, 1f);
        float[] Range(Func<BusData, float> pick)
        {
            float lo = float.MaxValue, hi = float.MinValue;
            foreach (var b in fleet)
            {
                lo = MathF.Min(lo, pick(b));
                hi = MathF.Max(hi, pick(b));
            }
            return new[] { lo, hi };
        }
        var speed = Range(b => b.topSpeedKmh);
        var accel = Range(b => b.acceleration);
        var handling = Range(b => b.handling);
        var braking = Range(b => b.braking);
        return new[]
        {
            Scale(bus.topSpeedKmh, speed[0], speed[1]),
            Scale(bus.acceleration, accel[0], accel[1]),
            Scale(bus.handling, handling[0], handling[1]),
            Scale(bus.braking, braking[0], braking[1]),
        };
    }

    /// <summary>The watch-video button: a rewarded video, whose reward counts toward the bus on show.</summary>
    private static void WatchVideoForBus(BusSelection garage, MenuHandler handler)
    {
        var ads = Ads.AdsController.Instance;
        if (!ads.IsRewaredVideo())
        {
            // Nothing to play yet (offline, or the next video is still loading): say so instead of a silent button.
            handler.NotEnougCoins(NoVideoMessage);
            return;
        }
        var reward = new ActionList();
        reward.AddListener(garage.VideoCompleted);
        ads.AddRewardEvent(reward);
        ads.ShowWatchVideoAD();
    }

    private static GameObject BuildConfetti(GameObject screen)
    {
        var burst = MenuLook.Group(screen, "Celebration", 640, 330, 0, 0);
        Color[] colors = { UiTheme.Accent, MenuLook.Good, MenuLook.City, Color.Hex("#E94B6A"), Color.White };
        for (int i = 0; i < 48; i++)
        {
            float w = 10 + i % 3 * 4, h = 14 + i % 4 * 3;
            var piece = Ui.Image(burst, "Piece" + i.ToString(CultureInfo.InvariantCulture), -w / 2, -h / 2, w, h, colors[i % colors.Length], 3);
            piece.raycastTarget = false;
        }
        var banner = Ui.Text(burst, "Unlocked", "New bus unlocked!", -300, -200, 600, 60, 44, UiTheme.Accent, TextAnchor.MiddleCenter, bold: true);
        banner.shadow = true;
        burst.AddComponent<Celebration>();
        burst.SetActive(false);
        return burst;
    }
}
