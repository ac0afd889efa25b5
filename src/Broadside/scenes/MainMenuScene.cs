using System.Numerics;
using Broadside.Content.Art;
using Broadside.Content.Frontend;
using Broadside.Core;
using Broadside.Frontend;
using Broadside.Platform;
using Broadside.Platform.Input;
using Broadside.Platform.Runtime;
using Broadside.Platform.Settings;
using Broadside.Content.Controls;
using Broadside.Platform.Ui;
using Broadside.Scenes.Shared;

namespace Broadside.Scenes;

/// <summary>
/// "MainMenu": the emblem and title on the left, the play button and the menu's buttons on the right, coins
/// at the top right, the more-games strip along the bottom, and the settings, information and exit panels.
/// Links and strip entries come from <c>frontend/menus.json</c>.
/// </summary>
public static class MainMenuScene
{
    public static void Build(GameRuntime runtime, GameContext game)
    {
        // Started directly, the menu is the first visit: it clears the first-start flag and asks for the banner.
        CoreObjects.EnsureFor(runtime, game, firstStart: true);
        var content = MenuContent.Load(game.Content);
        // The ship rides further out, in the open water between the emblem and the buttons.
        var canvas = MenuKit.Screen(runtime, game, SceneNames.MainMenu, "player2", new Vector3(20f, 0f, 175f), MinSize);
        var menu = new MainMenuHandler
        {
            Gdata = game.Record,
            RateUsAndriod = content.RateLink,
            MoreAppAndriod = content.MoreGamesLink,
            PrivacyPolicyLink = content.PrivacyLink,
            MusicButtonEnable = Pictures.Get(Pictures.MusicOn),
            MusicButtonDisable = Pictures.Get(Pictures.MusicOff),
            EffectButtonEnable = Pictures.Get(Pictures.SoundOn),
            EffectButtonDisable = Pictures.Get(Pictures.SoundOff),
        };

        // Left: the emblem and the title plate, each pulsing, in a column that fits the room the buttons leave.
        var logo = UiBuild.Element(canvas, "Logo", UiAnchor.Left, new Vector2(300f, 0f), new Vector2(520f, 430f));
        var emblem = MenuKit.Picture(logo.Owner, "Emblem", Pictures.Emblem, UiAnchor.Center, new Vector2(0f, 70f), new Vector2(290f, 290f));
        var title = UiBuild.Text(logo.Owner, "TitleLogo", "BROADSIDE", 76f, UiTheme.PaleGold, UiAnchor.Center, new Vector2(0f, -130f), new Vector2(520f, 96f), bold: true);
        UiBuild.Text(logo.Owner, "Tagline", "Command the fleet. Rule the waves.", 24f, UiTheme.Text, UiAnchor.Center, new Vector2(0f, -198f), new Vector2(520f, 34f));
        menu.Logo = new[] { emblem.Owner, title.Owner };

        // Right: play and the ordinary buttons, in a block that fits between the coins and the strip.
        var block = UiBuild.Element(canvas, "Buttons", UiAnchor.Right, new Vector2(-300f, 8f), new Vector2(380f, 352f));
        var buttons = block.Owner;
        var play = MenuKit.MainButton(buttons, "PlayButton", "PLAY", UiAnchor.Center, new Vector2(0f, 120f), new Vector2(380f, 112f), 54f);
        play.Bind(menu.OnClickPlayButton);
        menu.PlayButton = play.Owner;
        MenuKit.Button(buttons, "SettingsButton", "SETTINGS", UiAnchor.Center, new Vector2(-98f, 0f), new Vector2(184f, 62f)).Bind(menu.SettingsButtonClick);
        MenuKit.Button(buttons, "InfoButton", "HOW TO PLAY", UiAnchor.Center, new Vector2(98f, 0f), new Vector2(184f, 62f), 22f).Bind(menu.InfoButtonClick);
        MenuKit.Button(buttons, "RateButton", "RATE US", UiAnchor.Center, new Vector2(-98f, -72f), new Vector2(184f, 62f)).Bind(menu.RateUsButtonClick);
        MenuKit.Button(buttons, "MoreGamesButton", "MORE GAMES", UiAnchor.Center, new Vector2(98f, -72f), new Vector2(184f, 62f), 22f).Bind(menu.MoreGamesButtonClick);
        MenuKit.Button(buttons, "PrivacyButton", "PRIVACY", UiAnchor.Center, new Vector2(-98f, -144f), new Vector2(184f, 62f)).Bind(menu.PrivacyPolicyButtonClick);
        var exit = MenuKit.Button(buttons, "ExitButton", "QUIT", UiAnchor.Center, new Vector2(98f, -144f), new Vector2(184f, 62f));
        exit.Bind(menu.ExitButtonClick);
        canvas.Add(new MainMenuLayout { Buttons = block, Column = logo, TopRoom = 84f, StripHeight = 180f, StripWidth = 730f });

        menu.MainMenuCoinsText = MenuKit.Coins(canvas, game.Record.Coins);
        BuildStrip(canvas, content, game);

        // Panels, above everything else.
        // The settings screen: the music and effects switches head its audio section.
        var settingsSize = SettingsBox;
        var settings = MenuKit.Panel(canvas, "SettingPanel", settingsSize, "SETTINGS", SettingsMinHeight);
        menu.MusicButton = Switch(settings.Owner, "MusicButton", Vector2.Zero);
        menu.MusicButton.Bind(menu.MusicEnable).Bind(menu.MusicOnOffButtonClick);
        menu.EffectsButton = Switch(settings.Owner, "EffectsButton", Vector2.Zero);
        menu.EffectsButton.Bind(menu.EffectsEnable).Bind(menu.SoundOnOffButtonClick);
        var settingsBack = MenuKit.Button(settings.Owner, "BackButton", "BACK", UiAnchor.Bottom, new Vector2(0f, 50f), new Vector2(200f, 58f));
        settingsBack.Bind(menu.SettingBackButton);
        menu.SettingPanel = settings.Owner.RequireParent();
        SettingsMenu.Build(menu.SettingPanel, settings.Owner, settingsSize, settingsBack, PlayerSettingsOf(runtime), runtime.GetService<ControlRebinding>(),
            ("MUSIC", menu.MusicButton), ("EFFECTS", menu.EffectsButton));

        var info = MenuKit.Panel(canvas, "InfoPannel", new Vector2(1000f, 640f), "HOW TO PLAY");
        var lines = new[]
        {
            "Buy and upgrade ships in the garage with your coins.",
            "Free mode: sink all you can before the clock runs out.",
            "Challenge mode: win the levels one after another.",
            "Click an enemy ship (or press the next-ship key) to lock on, then fire.",
            "Every ship you sink pays 100 coins.",
        };
        for (var i = 0; i < lines.Length; i++)
        {
            UiBuild.Text(info.Owner, "Line" + i, lines[i], 22f, UiTheme.Text, UiAnchor.Center, new Vector2(0f, 210f - (i * 32f)), new Vector2(940f, 30f));
        }

        // The controls come from the table the game plays with, in two columns.
        var controls = Content.Controls.ControlsGuide.Lines(runtime.GetService<InputBindings>() ?? new InputBindings(Array.Empty<InputBinding>()));
        var perColumn = (controls.Count + 1) / 2;
        for (var i = 0; i < controls.Count; i++)
        {
            var column = i / perColumn;
            var row = i % perColumn;
            UiBuild.Text(info.Owner, "Control" + i, controls[i], 17f, UiTheme.PaleGold, UiAnchor.Center, new Vector2(-240f + (column * 480f), 40f - (row * 27f)), new Vector2(470f, 24f), TextAlign.Left);
        }

        var infoBack = MenuKit.Button(info.Owner, "BackButton", "BACK", UiAnchor.Bottom, new Vector2(0f, 50f), new Vector2(200f, 58f));
        infoBack.Bind(menu.InfoPanelBackButton);
        menu.InfoPannel = info.Owner.RequireParent();

        var leave = MenuKit.Panel(canvas, "ExitPannel", new Vector2(540f, 300f), "LEAVE PORT?");
        UiBuild.Text(leave.Owner, "Note", "Your progress is saved.", 26f, UiTheme.Text, UiAnchor.Center, new Vector2(0f, 20f), new Vector2(480f, 40f));
        var yes = MenuKit.MainButton(leave.Owner, "YesButton", "YES", UiAnchor.Bottom, new Vector2(-110f, 56f), new Vector2(180f, 64f), 30f);
        yes.Bind(menu.yesBtn);
        var no = MenuKit.Button(leave.Owner, "NoButton", "NO", UiAnchor.Bottom, new Vector2(110f, 56f), new Vector2(180f, 64f), 30f);
        no.Bind(menu.NoBtn);
        menu.ExitPannel = leave.Owner.RequireParent();

        canvas.Add(menu);
        // Esc closes the panel on screen, else opens the exit panel; Enter confirms the panel, else plays.
        // The settings screen takes its own keys (Esc there may only stop a rebinding).
        canvas.Add(new ButtonKeys()
            .Map(Key.Escape, () => menu.OpenPanel == menu.ExitPannel ? no : menu.OpenPanel == menu.SettingPanel ? null : menu.OpenPanel == menu.InfoPannel ? infoBack : exit)
            .Map(Key.Enter, () => menu.OpenPanel == menu.ExitPannel ? yes : menu.OpenPanel == menu.SettingPanel ? null : menu.OpenPanel == menu.InfoPannel ? infoBack : play));
        runtime.Add(canvas);
    }

    /// <summary>The least size the main menu lays out at; its columns shrink to the room below that.</summary>
    public static readonly Vector2 MinSize = new(1000f, 600f);

    /// <summary>The settings screen's box, as the main menu and the pause panel show it.</summary>
    public static readonly Vector2 SettingsBox = new(900f, 680f);

    /// <summary>The least height the settings box lays out at in a small canvas (four rows, the rest scrolled) before it scales down.</summary>
    public const float SettingsMinHeight = 520f;

    /// <summary>The run's live settings (settings in memory when the run has no store).</summary>
    public static PlayerSettings PlayerSettingsOf(GameRuntime runtime) => runtime.GetService<SettingsStore>()?.Values ?? new PlayerSettings();

    private static UiButton Switch(SceneObject box, string name, Vector2 at)
    {
        var image = UiBuild.Image(box, name, UiAnchor.Center, at, new Vector2(96f, 96f), ColorF.White);
        return image.Owner.Add(new UiButton());
    }

    private static void BuildStrip(SceneObject canvas, MenuContent content, GameContext game)
    {
        const float tileW = 236f;
        const float gap = 14f;
        var entries = content.MoreGames;
        var width = float.Max(700f, gap + (entries.Count * (tileW + gap)));
        UiBuild.Text(canvas, "MoreGamesTitle", "MORE GAMES FROM THE FLEET", 20f, UiTheme.PaleGold, UiAnchor.BottomRight, new Vector2(-380f, 160f), new Vector2(700f, 28f), bold: true);
        var view = UiBuild.ScrollView(canvas, "MoreGames", UiAnchor.BottomRight, new Vector2(-380f, 78f), new Vector2(700f, 128f), new Vector2(width, 128f), UiTheme.Navy.WithAlpha(0.7f));
        view.Owner.Require<UiImage>().OutlineColor = UiTheme.Gold.WithAlpha(0.7f);
        view.Owner.Require<UiImage>().OutlineWidth = 2f;
        view.Vertical = false;
        var strip = new MoreGameScript { myscrollview = view, ScrollSpeed = content.StripPassSeconds };
        var links = new string?[entries.Count];
        for (var i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            links[i] = e.Link;
            var tile = UiBuild.Button(view.Owner.Require(view.Content, "scroll content").Owner, "Game" + i, string.Empty, UiAnchor.TopLeft, new Vector2(gap + (i * (tileW + gap)) + (tileW * 0.5f), -64f), new Vector2(tileW, 112f), UiTheme.DeepTeal);
            var picture = e.Picture;
            if (!Pictures.Exists(picture))
            {
                game.Content.WarnOnce($"{MenuContent.RelativePath}: moreGames.entries[{i}].picture: no picture '{picture}'; the tile shows the emblem");
                picture = Pictures.Emblem;
            }

            MenuKit.Picture(tile.Owner, "Picture", picture, UiAnchor.Left, new Vector2(48f, 0f), new Vector2(80f, 60f)).Owner.Require<UiImage>().CornerRadius = 6f;
            UiBuild.Text(tile.Owner, "Name", e.Title, 18f, UiTheme.PaleGold, UiAnchor.Right, new Vector2(-70f, 14f), new Vector2(132f, 28f), TextAlign.Left, bold: true);
            UiBuild.Text(tile.Owner, "Tagline", e.Tagline, 16f, UiTheme.Text, UiAnchor.Right, new Vector2(-70f, -14f), new Vector2(132f, 24f), TextAlign.Left);
            tile.Bind(strip.MoreAppsScroll, i);
        }

        strip.MoreAppAndriodList = links;
        view.Owner.Add(strip);
    }
}
