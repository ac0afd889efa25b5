using System.Globalization;
using System.Numerics;
using Broadside.Content.Art;
using Broadside.Content.Levels;
using Broadside.Core;
using Broadside.Frontend;
using Broadside.Platform;
using Broadside.Platform.Input;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;
using Broadside.Scenes.Shared;

namespace Broadside.Scenes;

/// <summary>
/// "LevelSelection": one button per campaign level (one per level file, <c>levels/level-NN.json</c>) in rows of
/// five, each with its lock icon as first child and a shine, locked as built. <c>LevelSelection/Offers</c>
/// carries the <see cref="LevelSelector"/> and a WATCH AD badge under each locked level: one rewarded video
/// opens one level for this visit, and the offers leave the screen.
/// </summary>
public static class LevelSelectionScene
{
    private const int PerRow = 5;

    public static void Build(GameRuntime runtime, GameContext game)
    {
        var count = LevelContent.Campaign(game.Content);
        var canvas = MenuKit.Screen(runtime, game, SceneNames.LevelSelection, "player1", minSize: new Vector2(1140f, 600f));
        canvas.Add(new Abc());
        // The title keeps to the grid in the middle, so a taller window (4:3) does not part them; the note stays in the bottom shade.
        MenuKit.Title(canvas, "CHOOSE A LEVEL", 220f, fromCentre: true);
        MenuKit.Coins(canvas, game.Record.Coins);

        var grid = UiBuild.Element(canvas, "Levels", UiAnchor.Center, new Vector2(0f, -40f), new Vector2(1100f, 420f));
        var offers = UiBuild.Stretch(canvas, "Offers").Owner;
        var selector = offers.Add(new LevelSelector { Gdata = game.Record });
        var rows = (count + PerRow - 1) / PerRow;
        var buttons = new UiButton[count];
        for (var i = 0; i < count; i++)
        {
            var row = i / PerRow;
            var inRow = Math.Min(PerRow, count - (row * PerRow));
            var x = ((i % PerRow) - ((inRow - 1) * 0.5f)) * 200f;
            var y = ((rows - 1) * 0.5f * 190f) - (row * 190f) + 10f;
            buttons[i] = LevelButton(grid.Owner, i, new Vector2(x, y));
            buttons[i].Bind(selector.LevelSelection, i);

            var badge = MenuKit.MainButton(offers, "Offer" + (i + 1).ToString(CultureInfo.InvariantCulture), "WATCH AD", UiAnchor.Center, new Vector2(x, y - 40f - 94f), new Vector2(136f, 34f), 17f);
            badge.Bind(selector.Reward_Level, i);
            badge.Owner.SetShown(i > game.Record.LevelCompleted);
        }

        selector.UnlockButton = buttons;
        var note = UiBuild.Text(offers, "OfferNote", "Watch a video to open one locked level for this visit", 20f, UiTheme.PaleGold, UiAnchor.Bottom, new Vector2(0f, 40f), new Vector2(900f, 30f));

        // With every level open there is nothing to watch a video for.
        note.Owner.SetShown(game.Record.LevelCompleted < count - 1);

        var back = MenuKit.BackButton(canvas);
        back.Bind(selector.GoToMainMenu);
        canvas.Add(new ButtonKeys()
            .Map(Key.Escape, back)
            .Map(Key.Enter, () => game.Record.LevelCompleted < buttons.Length ? buttons[Math.Max(0, game.Record.LevelCompleted)] : null));
        runtime.Add(canvas);
    }

    private static UiButton LevelButton(SceneObject grid, int index, Vector2 at)
    {
        var button = UiBuild.Button(grid, "Level" + (index + 1).ToString(CultureInfo.InvariantCulture), string.Empty, UiAnchor.Center, at, new Vector2(170f, 150f), UiTheme.Navy);
        button.Interactable = false;
        var image = button.Owner.Require<UiImage>();
        image.CornerRadius = 18f;
        image.OutlineWidth = 3f;

        // Child 0: the lock icon, hidden when the level opens.
        MenuKit.Picture(button.Owner, "Lock", Pictures.Lock, UiAnchor.Bottom, new Vector2(0f, 36f), new Vector2(46f, 46f));
        UiBuild.Text(button.Owner, "Number", (index + 1).ToString(CultureInfo.InvariantCulture), 60f, UiTheme.PaleGold, UiAnchor.Top, new Vector2(0f, -52f), new Vector2(150f, 70f), bold: true);
        button.Owner.Add(new UiShine { Enabled = false });
        return button;
    }
}
