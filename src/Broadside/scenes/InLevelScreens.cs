using System.Numerics;
using Broadside.Battle;
using Broadside.Content.Art;
using Broadside.Content.Battle;
using Broadside.Content.Levels;
using Broadside.Core;
using Broadside.Platform;
using Broadside.Platform.Runtime;
using Broadside.Platform.Settings;
using Broadside.Platform.Ui;
using Broadside.Scenes.Shared;
using Broadside.Screens;

namespace Broadside.Scenes;

/// <summary>
/// Builds the battle's overlays on one canvas: the player controls with the pause button and the countdown,
/// and the hidden pause, level-complete, level-failed and extra-time panels, all wired to one
/// <see cref="UIManager"/>. Each panel is a full-window shade whose first child is the card that scales in.
/// While the banner is up, the pause button and the countdown sit below it and the cards centre in the room under it.
/// </summary>
public static class InLevelScreens
{
    /// <summary>The canvas root's name; paths below start with it.</summary>
    public const string CanvasName = "InLevel";

    /// <summary>Where the vessel kit and the battle put their on-screen controls.</summary>
    public const string ControlsPath = CanvasName + "/PlayerControlPanel";

    // The result cards are narrow enough that, centred, they keep clear of the medium rectangle shown with
    // them at the bottom left (360 canvas units wide at every window size), border included.
    /// <summary>The HUD pieces over the battle (the countdown and the pause button) that tags over the ships keep clear of.</summary>
    public static readonly string[] HudPaths = [CanvasName + "/Clock", ControlsPath + "/PauseButton"];

    private static readonly Vector2 CardSize = new(540f, 470f);

    // The level-complete card's button rows: side margin, gap between buttons, the menu and again width,
    // and the bottom row's height above the card's bottom edge.
    private const float RowMargin = 30f;
    private const float RowGap = 20f;
    private const float SmallButtonWidth = 120f;
    private const float BottomRowY = 62f;

    /// <summary>Builds the overlays; <paramref name="timer"/> is the countdown the extra-time reward resets.</summary>
    public static UIManager Build(GameRuntime runtime, GameContext game, out TimerScript timer)
    {
        var canvas = UiBuild.Canvas(CanvasName, sortOrder: 10);
        canvas.Require<UiCanvas>().MinSize = HudMinSize;
        canvas.Add(new BannerClearance());
        var room = canvas.Add(new CardRoom());
        var screens = new UIManager
        {
            Gdata = game.Record,
            Payout = BattleContent.Load(game.Content).Payout,
            LastLevel = LevelContent.Campaign(game.Content) - 1,
        };

        var controls = UiBuild.Stretch(canvas, "PlayerControlPanel").Owner;
        controls.Add(new UiPadFocusOff()); // the pad drives these through its bindings, not the menu focus
        var pause = UiBuild.Button(controls, "PauseButton", "II", UiAnchor.TopRight, new Vector2(-58f, -52f), new Vector2(72f, 72f), UiTheme.Navy, 30f);
        pause.Bind(screens.OnGamePausePannelShow);
        MenuKit.ClearOfBanner(pause);
        screens.PlayerControlPanel = controls;

        // The countdown stays in view over every panel state; the timer behaviour sits on its text.
        var clockBox = UiBuild.Image(canvas, "Clock", UiAnchor.Top, new Vector2(0f, -44f), new Vector2(168f, 56f), UiTheme.Navy, 28f);
        clockBox.OutlineColor = UiTheme.Gold;
        clockBox.OutlineWidth = 2f;
        clockBox.RaycastTarget = false;
        MenuKit.ClearOfBanner(clockBox);
        var clockText = UiBuild.Text(clockBox.Owner, "Time", "00:00", 34f, UiTheme.PaleGold, UiAnchor.Center, Vector2.Zero, new Vector2(160f, 52f), bold: true);
        clockText.RaycastTarget = false;
        timer = clockText.Owner.Add(new TimerScript { text = clockText });
        screens.Timerscript = clockText.Owner;
        room.Countdown = clockBox.Owner.Get<UiElement>();

        screens.PausePannel = BuildPause(canvas, screens, runtime, out var settingsPanel);
        screens.LevelCompletePannel = BuildComplete(canvas, screens, game);
        screens.LevelFailedPannel = BuildFailed(canvas, screens);
        screens.WatchVideoPannel = BuildOffer(canvas, screens);
        // The medium rectangle comes with the pause, complete and failed cards.
        room.Add(Fit(screens.PausePannel), clearOfMRec: true);
        room.Add(Fit(screens.LevelCompletePannel), clearOfMRec: true);
        room.Add(Fit(screens.LevelFailedPannel), clearOfMRec: true);
        room.Add(Fit(screens.WatchVideoPannel), clearOfMRec: false);

        canvas.AddChild("Screens").Add(screens);
        // The player's "pause when the window loses focus" comes from the settings, read when focus goes.
        var settings = runtime.GetService<SettingsStore>();
        canvas.Require("Screens").Add(new InLevelKeys
        {
            Screens = screens,
            SettingsPanel = settingsPanel,
            NextLevel = NextLevelElement(screens.LevelCompletePannel),
            PauseOnFocusLoss = settings is null ? static () => true : () => settings.Values.IsOn(SettingsSchema.PauseOnFocusLoss),
        });
        runtime.Add(canvas);
        return screens;
    }

    /// <summary>
    /// The least canvas the HUD (radar and status, countdown, pause button, the helm and the dashboard, the key
    /// hint) is laid out in; a smaller canvas (a large UI scale) scales it down to the window whole.
    /// </summary>
    public static readonly Vector2 HudMinSize = new(880f, 600f);

    private static UiFit Fit(SceneObject panel) => panel.GetChild(0).Require<UiFit>();

    /// <summary>The element holding the next-level button: child 0 of the complete panel's first child (its card).</summary>
    public static SceneObject? NextLevelElement(SceneObject completePanel) =>
        completePanel.ChildCount > 0 && completePanel.GetChild(0) is { ChildCount: > 1 } card ? card.GetChild(0) : null;

    private static SceneObject BuildPause(SceneObject canvas, UIManager screens, GameRuntime runtime, out SceneObject settingsPanel)
    {
        var size = new Vector2(520f, 490f);
        var (panel, card) = Shade(canvas, "PausePannel", size);
        Title(card, "PAUSED", UiTheme.PaleGold, size.X);
        Button(card, "ResumeButton", "RESUME", new Vector2(0f, 100f), UiTheme.Green, screens.OnGameResume);
        Button(card, "RestartButton", "RESTART", new Vector2(0f, 20f), UiTheme.Teal, screens.OnRestartLevel);
        Button(card, "MainMenuButton", "MAIN MENU", new Vector2(0f, -60f), UiTheme.DeepTeal, screens.OnMainMenuButtonClick);
        var settings = PauseSettings.Build(canvas, runtime);
        Button(card, "SettingsButton", "SETTINGS", new Vector2(0f, -140f), UiTheme.DeepTeal, settings.OpenSettings);
        settingsPanel = settings.Owner;
        return panel;
    }

    private static SceneObject BuildComplete(SceneObject canvas, UIManager screens, GameContext game)
    {
        var (panel, card) = Shade(canvas, "LevelCompletePannel", CardSize);

        // Two rows on the same side margins: the offers, then menu, again and next level (the main action, widest).
        var left = (-CardSize.X * 0.5f) + RowMargin;
        var right = -left;
        var offerWidth = (right - left - RowGap) * 0.5f;
        var nextWidth = right - left - (2f * (SmallButtonWidth + RowGap));
        var nextX = right - (nextWidth * 0.5f);

        // The card's first two children: the next-level element and the element shown in its place.
        var next = UiBuild.Element(card, "NextLevel", UiAnchor.Bottom, new Vector2(nextX, BottomRowY), new Vector2(nextWidth, 70f)).Owner;
        Button(next, "NextLevelButton", "NEXT LEVEL", Vector2.Zero, UiTheme.Green, screens.OnNextLevel, width: nextWidth);

        // The element shown in the next level's place: another free battle in free mode, else the note of the
        // last level. The panel hides it while a further level exists and leaves it as built otherwise, so it
        // is built shown for the last level.
        // In free mode AGAIN is the main action and takes the small AGAIN's place as well.
        var freeMode = GameManager.instance?.FreeMode ?? false;
        var freeLeft = left + SmallButtonWidth + RowGap;
        var otherWidth = freeMode ? right - freeLeft : nextWidth;
        var otherX = freeMode ? freeLeft + (otherWidth * 0.5f) : nextX;
        var other = UiBuild.Element(card, freeMode ? "FreeAgain" : "LastLevel", UiAnchor.Bottom, new Vector2(otherX, BottomRowY), new Vector2(otherWidth, 70f)).Owner;
        if (freeMode)
        {
            Button(other, "RestartButton", "AGAIN", Vector2.Zero, UiTheme.Green, screens.OnRestartLevel, width: otherWidth);
        }
        else
        {
            UiBuild.Text(other, "Note", "CAMPAIGN CLEARED", 26f, UiTheme.PaleGold, UiAnchor.Center, Vector2.Zero, new Vector2(nextWidth, 60f), bold: true);
        }

        other.SetShown(freeMode || (GameManager.instance?.SelectedLevel ?? 0) >= screens.LastLevel);
        var menu = Button(card, "MainMenuButton", "MENU", Vector2.Zero, UiTheme.DeepTeal, screens.OnMainMenuButtonClick, width: SmallButtonWidth);
        Place(menu, UiAnchor.Bottom, new Vector2(left + (SmallButtonWidth * 0.5f), BottomRowY));
        var again = Button(card, "RestartButton", "AGAIN", Vector2.Zero, UiTheme.Teal, screens.OnRestartLevel, width: SmallButtonWidth);
        Place(again, UiAnchor.Bottom, new Vector2(left + (SmallButtonWidth * 1.5f) + RowGap, BottomRowY));
        again.Owner.SetShown(!freeMode);

        Title(card, "VICTORY", UiTheme.PaleGold, CardSize.X);
        var difficulty = UiBuild.Text(card, "Difficulty", DifficultyLine(game.Difficulty.Current), 20f, UiTheme.Text, UiAnchor.Top, new Vector2(0f, -105f), new Vector2(CardSize.X - 40f, 22f));
        difficulty.RaycastTarget = false;
        screens.LevelCompleteCoinText = Payout(card, "Coins");

        var offerX = (offerWidth + RowGap) * 0.5f;
        var doubleCoins = Button(card, "DoubleCoinButton", "x2 COINS  \u25B6", new Vector2(-offerX, -70f), UiTheme.Gold, screens.WatchVideoAdDouleCoins, width: offerWidth);
        screens.DoubleCoinButton = doubleCoins.Owner;
        var ship = Button(card, "WatchadCarButton", "FREE SHIP  \u25B6", new Vector2(offerX, -70f), UiTheme.Coral, screens.WatchVideoAdUnlockCar, width: offerWidth);
        screens.WatchadCarButton = ship.Owner;

        // The ship offer is for a ship the player does not have yet.
        if (game.Record.ShipUgradeSystem is { } ships && screens.Payout.OfferedShip < ships.Length && ships[screens.Payout.OfferedShip] is { unlock: true })
        {
            ship.Owner.SetShown(false);
            doubleCoins.Owner.Require<UiElement>().AnchoredPosition = new Vector2(0f, -70f);
        }

        return panel;
    }

    private static SceneObject BuildFailed(SceneObject canvas, UIManager screens)
    {
        var size = new Vector2(CardSize.X, 420f);
        var (panel, card) = Shade(canvas, "LevelFailedPannel", size);
        screens.FailedTitle = Title(card, UIManager.SunkTitle, UiTheme.Coral, size.X);
        screens.CoinTextLvlFailed = Payout(card, "Coins");
        Button(card, "RestartButton", "TRY AGAIN", new Vector2(0f, -60f), UiTheme.Green, screens.OnRestartLevel);
        Button(card, "MainMenuButton", "MAIN MENU", new Vector2(0f, -150f), UiTheme.DeepTeal, screens.OnMainMenuButtonClick);
        return panel;
    }

    private static SceneObject BuildOffer(SceneObject canvas, UIManager screens)
    {
        var size = new Vector2(600f, 420f);
        var (panel, card) = Shade(canvas, "WatchVideoPannel", size);
        Title(card, "OUT OF TIME", UiTheme.Coral, size.X);
        UiBuild.Text(card, "Offer", "Watch a short video for 5 more minutes", 26f, UiTheme.Text, UiAnchor.Center, new Vector2(0f, 50f), new Vector2(560f, 40f));
        Button(card, "WatchButton", "WATCH  \u25B6", new Vector2(0f, -40f), UiTheme.Gold, screens.OnClickWatchVideoButton);
        Button(card, "NoThanksButton", "NO THANKS", new Vector2(0f, -130f), UiTheme.DeepTeal, screens.NoThanks);
        return panel;
    }

    private static (SceneObject Panel, SceneObject Card) Shade(SceneObject canvas, string name, Vector2 cardSize)
    {
        // The shade takes the whole canvas; the card fits itself in the room below the countdown (see CardRoom).
        var shade = UiBuild.Stretch(canvas, name);
        shade.Owner.Add(new UiImage { Color = UiTheme.Abyss.WithAlpha(0.62f) });
        shade.Owner.Add(new UiFit());
        var card = UiBuild.Panel(shade.Owner, "Card", UiAnchor.Center, Vector2.Zero, cardSize);
        card.Owner.Add(new UiFit());
        shade.Owner.SetShown(false);
        return (shade.Owner, card.Owner);
    }

    /// <summary>The level-complete card's small line under its title: the difficulty the battle was won at.</summary>
    public static string DifficultyLine(Content.Battle.Difficulty difficulty) => difficulty switch
    {
        Content.Battle.Difficulty.Easy => "EASY",
        Content.Battle.Difficulty.Hard => "HARD",
        _ => "NORMAL",
    };

    private static UiText Title(SceneObject card, string text, ColorF color, float cardWidth)
    {
        var title = UiBuild.Text(card, "Title", text, 52f, color, UiAnchor.Top, new Vector2(0f, -58f), new Vector2(cardWidth - 40f, 70f), bold: true);
        title.RaycastTarget = false;
        return title;
    }

    private static UiText Payout(SceneObject card, string name)
    {
        // The coin left of the middle and the amount from just past it, so the pair stays near the centre
        // for the usual three or four digits.
        var box = UiBuild.Element(card, name, UiAnchor.Top, new Vector2(0f, -150f), new Vector2(420f, 70f)).Owner;
        var coin = UiBuild.Image(box, "Icon", UiAnchor.Center, new Vector2(-56f, 0f), new Vector2(56f, 56f), ColorF.White);
        coin.Picture = Pictures.Get(Pictures.Coin);
        coin.RaycastTarget = false;
        var amount = UiBuild.Text(box, "Amount", "0", 48f, UiTheme.PaleGold, UiAnchor.Center, new Vector2(100f, 0f), new Vector2(220f, 64f), TextAlign.Left, bold: true);
        amount.RaycastTarget = false;
        return amount;
    }

    private static void Place(UiButton button, Vector2 anchor, Vector2 position)
    {
        var el = button.Owner.Require<UiElement>();
        el.AnchorAt(anchor);
        el.AnchoredPosition = position;
    }

    private static UiButton Button(SceneObject parent, string name, string caption, Vector2 position, ColorF color, Action handler, float width = 320f)
    {
        var button = UiBuild.Button(parent, name, caption, UiAnchor.Center, position, new Vector2(width, 70f), color, 26f);
        button.Bind(handler);
        return button;
    }
}
