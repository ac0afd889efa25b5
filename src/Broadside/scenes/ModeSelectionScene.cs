using System.Numerics;
using Broadside.Content.Art;
using Broadside.Content.Battle;
using Broadside.Core;
using Broadside.Frontend;
using Broadside.Platform;
using Broadside.Platform.Input;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;
using Broadside.Scenes.Shared;

namespace Broadside.Scenes;

/// <summary>
/// "ModeSelection": two full-screen panels under <c>ModeSelection/Panels</c>. The mode panel holds the free and
/// challenge cards, its title underline and title (elements 0 to 3), then CONTINUE and BACK; the environment
/// panel holds the three waters of the waters file (elements 0 to 2, each naming its water and confirming), its underline and title (3, 4), then BACK and
/// HOME. Elements hang from the centre: cards and waters below it, titles above it.
/// </summary>
public static class ModeSelectionScene
{
    private static readonly Vector2 HangDown = new(0.5f, 1f);
    private static readonly Vector2 StandUp = new(0.5f, 0f);

    public static void Build(GameRuntime runtime, GameContext game)
    {
        var canvas = MenuKit.Screen(runtime, game, SceneNames.ModeSelection, "player4", minSize: new Vector2(1180f, 640f));
        var handler = canvas.Add(new ModeHandler());
        var modes = canvas.Add(new ModeSelection());
        canvas.Add(new Abc());

        var parent = UiBuild.Stretch(canvas, "Panels").Owner;
        handler.PanalParent = parent;

        // The mode panel; elements start where AnimateUIMode brings them in from.
        var mode = UiBuild.Stretch(parent, "ModePanel").Owner;
        var free = Card(mode, "FreeMode", new Vector2(-1300f, 0f), "FREE MODE", "Sink all you can", "before the clock runs out", Pictures.Coin);
        var challenge = Card(mode, "ChallengeMode", new Vector2(748f, 0f), "CHALLENGE", "Win the levels", "one after another", Pictures.Emblem);
        Underline(mode, "Underline", new Vector2(-30f, 473f), 460f);
        Heading(mode, "Heading", "CHOOSE YOUR MODE", new Vector2(0f, 469f));
        free.Bind(modes.ChooseFreeMode, true);
        challenge.Bind(modes.ChooseChallngMode, false);
        modes.FreeMbutton = free.Owner;
        modes.challangeMbutton = challenge.Owner;
        var next = MenuKit.MainButton(mode, "SelectButton", "CONTINUE", UiAnchor.Bottom, new Vector2(0f, 62f), new Vector2(300f, 72f), 32f);
        next.Interactable = false;
        next.Bind(handler.checkModeClick, true);
        modes.SelectButton = next;
        var back = MenuKit.BackButton(mode);
        back.Bind(modes.GoToMainMenu);

        // The environment panel, hidden; a choice of waters confirms the mode and sets sail.
        var env = UiBuild.Stretch(parent, "EnvironmentPanel").Owner;
        var waters = WatersContent.Load(game.Content).Waters;
        var xs = new[] { -372f, 0f, 372f };
        var first = (UiButton?)null;
        for (var i = 0; i < xs.Length; i++)
        {
            var water = waters[i];
            var card = Card(env, "Water" + i, new Vector2(xs[i], -505f), water.Title, water.Line, string.Empty, water.Picture, wide: true);
            card.Bind(handler.selectEnv, i).Bind(modes.ModeSelected);
            first ??= card;
        }

        Underline(env, "Underline", new Vector2(107f, 476f), 520f);
        Heading(env, "Heading", "CHOOSE YOUR WATERS", new Vector2(0f, 490f));
        var envBack = MenuKit.BackButton(env);
        envBack.Bind(handler.GoToModeSelection);
        MenuKit.ClearOfBanner(MenuKit.Button(env, "HomeButton", "HOME", UiAnchor.TopLeft, new Vector2(255f, -52f), new Vector2(150f, 56f), 26f)).Bind(handler.GoToModeMainMenu);
        env.SetShown(false);

        canvas.Add(new ButtonKeys()
            .Map(Key.Escape, () => handler.EnvironmentShown ? envBack : back)
            .Map(Key.Enter, () => handler.EnvironmentShown ? first : next));
        runtime.Add(canvas);
    }

    private static UiButton Card(SceneObject panel, string name, Vector2 start, string title, string line1, string line2, string picture, bool wide = false)
    {
        var size = wide ? new Vector2(330f, 250f) : new Vector2(300f, 250f);
        var button = UiBuild.Button(panel, name, string.Empty, UiAnchor.Center, start, size, UiTheme.Navy);
        var el = button.Owner.Require<UiElement>();
        el.Pivot = HangDown;
        button.Owner.LocalScale = new Vector3(0.95f);
        var image = button.Owner.Require<UiImage>();
        image.CornerRadius = 18f;
        image.OutlineWidth = 3f;
        if (wide)
        {
            MenuKit.Picture(button.Owner, "Picture", picture, UiAnchor.Top, new Vector2(0f, -82f), new Vector2(280f, 132f)).CornerRadius = 10f;
            UiBuild.Text(button.Owner, "Title", title, 32f, UiTheme.PaleGold, UiAnchor.Bottom, new Vector2(0f, 62f), new Vector2(300f, 44f), bold: true);
            UiBuild.Text(button.Owner, "Line1", line1, 20f, UiTheme.Text, UiAnchor.Bottom, new Vector2(0f, 26f), new Vector2(300f, 28f));
        }
        else
        {
            MenuKit.Picture(button.Owner, "Picture", picture, UiAnchor.Top, new Vector2(0f, -62f), new Vector2(96f, 96f));
            UiBuild.Text(button.Owner, "Title", title, 34f, UiTheme.PaleGold, UiAnchor.Center, new Vector2(0f, -20f), new Vector2(280f, 46f), bold: true);
            UiBuild.Text(button.Owner, "Line1", line1, 21f, UiTheme.Text, UiAnchor.Bottom, new Vector2(0f, 62f), new Vector2(280f, 28f));
            UiBuild.Text(button.Owner, "Line2", line2, 21f, UiTheme.Text, UiAnchor.Bottom, new Vector2(0f, 34f), new Vector2(280f, 28f));
        }

        return button;
    }

    private static void Underline(SceneObject panel, string name, Vector2 start, float width)
    {
        var line = UiBuild.Image(panel, name, UiAnchor.Center, start, new Vector2(width, 5f), UiTheme.Gold, 2.5f);

        // The slides keep the line's own x; its pivot sits that far from its middle, so at rest it is centred under the heading.
        line.Owner.Require<UiElement>().Pivot = new Vector2(0.5f + (start.X / width), 0f);
        line.RaycastTarget = false;
    }

    private static void Heading(SceneObject panel, string name, string text, Vector2 start)
    {
        var title = UiBuild.Text(panel, name, text, 48f, UiTheme.PaleGold, UiAnchor.Center, start, new Vector2(900f, 64f), bold: true);
        title.Owner.Require<UiElement>().Pivot = StandUp;
    }
}
