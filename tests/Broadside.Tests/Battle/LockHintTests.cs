using System.Numerics;
using Broadside.Battle;
using Broadside.Platform.Ads;
using Broadside.Platform.Input;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;
using Broadside.Scenes;
using Broadside.Services;
using Broadside.Tests.Screens;
using Broadside.Tests.Support;

namespace Broadside.Tests.Battle;

/// <summary>The first level's "CLICK TO LOCK" tags over the enemy ships.</summary>
public sealed class LockHintTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 600)]
    public void Tags_stay_on_screen_clear_of_the_hud_and_of_each_other_and_go_once_their_ship_is_locked(int width, int height)
    {
        using var rig = new BattleRig(level: 0, world: true);
        var ui = rig.Runtime.RequireService<UiSystem>();
        ui.SetWindowSize(width, height);
        for (var i = 0; i < 600 && !rig.Ads.IsViewVisible(AdFormat.Banner, AdsManager.Instance!.BannerAdUnitId); i++)
        {
            AdsManager.Instance.ShowBanner();
            rig.Host.Step();
        }

        rig.Host.StepSeconds(3.2);
        var vessel = rig.Battle.ObjectToChase!;
        var aim = vessel.Get<AutoAim>()!;
        var a = rig.Battle.EnemyRobot[0]!;
        var b = rig.Battle.EnemyRobot[1]!;

        // Both far ahead side by side, where their tags would stack under the lowered countdown; then one
        // ahead and one out to the side at the window's edge, where its tag would leave the window.
        var projector = rig.Runtime.GetService<ICameraProjector>()!;
        var hang = b.Get<EnemyScript>()!.clickhere!.Get<LockHint>()!.Anchor;
        var edge = 10f;
        while (projector.TryProject(vessel.Position + (vessel.Forward * 50f) + (vessel.Right * (edge + 2f)) + hang, out var w) && w.X < width * 0.98f)
        {
            edge += 2f;
        }

        foreach (var (pa, pb) in new[]
        {
            (vessel.Position + (vessel.Forward * 160f), vessel.Position + (vessel.Forward * 160f) + (vessel.Right * 4f)),
            (vessel.Position + (vessel.Forward * 50f), vessel.Position + (vessel.Forward * 50f) + (vessel.Right * edge)),
        })
        {
            a.Position = pa;
            b.Position = pb;
            rig.Host.StepFrames(2);
            ui.Layout();
            var tags = new[] { Tag(a), Tag(b) };
            var hud = InLevelScreens.HudPaths.Select(p => rig.Runtime.FindPath(p)!.Get<UiElement>()!.CanvasRect).ToList();
            hud.Add(new UiRect(0f, 0f, ui.CanvasSize.X, AdLayout.BannerSize.Y));
            var battleHud = BattleHud.Of(rig.Runtime)!;
            hud.Add(battleHud.Radar!.CanvasRect);
            hud.Add(battleHud.Status!.CanvasRect);
            foreach (var tag in tags)
            {
                Assert.True(tag.Owner.ShownInHierarchy, $"{tag.Owner.Path} is hidden");
                var r = tag.CanvasRect;
                Assert.True(r.X >= 0f && r.Y >= 0f && r.Right <= ui.CanvasSize.X && r.Bottom <= ui.CanvasSize.Y, $"tag at {r} leaves the window {ui.CanvasSize}");
                foreach (var piece in hud)
                {
                    Assert.False(Overlaps(r, piece), $"tag at {r} meets the HUD at {piece}");
                }
            }

            Assert.False(Overlaps(tags[0].CanvasRect, tags[1].CanvasRect), $"tags at {tags[0].CanvasRect} and {tags[1].CanvasRect} stack");
        }

        // A ship well out of view carries no tag: the markers at the window's edge point at it.
        b.Position = vessel.Position + (vessel.Forward * 50f) + (vessel.Right * 150f);
        rig.Host.StepFrames(2);
        Assert.False(Tag(b).Owner.Shown);

        // Ahead on the left, where a tag would sit on the radar or the status under it: it moves off them, or
        // waits hidden until there is room.
        a.Position = vessel.Position + (vessel.Forward * 90f) - (vessel.Right * 55f);
        b.Position = vessel.Position + (vessel.Forward * 60f) - (vessel.Right * 40f);
        rig.Host.StepFrames(2);
        ui.Layout();
        var radarHud = BattleHud.Of(rig.Runtime)!;
        foreach (var tag in new[] { Tag(a), Tag(b) })
        {
            if (tag.Owner.ShownInHierarchy)
            {
                Assert.False(Overlaps(tag.CanvasRect, radarHud.Radar!.CanvasRect), $"tag at {tag.CanvasRect} meets the radar");
                Assert.False(Overlaps(tag.CanvasRect, radarHud.Status!.CanvasRect), $"tag at {tag.CanvasRect} meets the status panel");
            }
        }

        // A click on a tag locks its ship, and the tag goes for good once its ship has been locked.
        a.Position = vessel.Position + (vessel.Forward * 45f) + (vessel.Right * -12f);
        b.Position = vessel.Position + (vessel.Forward * 45f) + (vessel.Right * 12f);
        rig.Host.StepFrames(2);
        Assert.True(ui.TryLocate(Tag(b).Owner.Child("Hand")!, out var onTag));
        var input = rig.Runtime.GetService<InputState>()!;
        input.InjectPress(onTag);
        rig.Host.Step();
        input.InjectRelease(onTag);
        rig.Host.StepFrames(2);
        Assert.Same(b, aim.CurrentTarget);
        Assert.False(Tag(b).Owner.Shown);
        Assert.True(Tag(a).Owner.Shown);

        aim.Lock(a);
        rig.Host.StepFrames(2);
        Assert.False(Tag(a).Owner.Shown);
        Assert.False(Tag(b).Owner.Shown);
    }

    [Fact]
    public void Tags_keep_clear_of_the_health_bars_over_the_ships()
    {
        using var rig = new BattleRig(level: 0, world: true);
        var ui = rig.Runtime.RequireService<UiSystem>();
        ui.SetWindowSize(1280, 720);
        rig.Host.StepSeconds(3.2);
        var vessel = rig.Battle.ObjectToChase!;
        var a = rig.Battle.EnemyRobot[0]!;
        var b = rig.Battle.EnemyRobot[1]!;
        var bars = new (SceneObject Ship, UiSlider Bar)[] { (vessel, vessel.Get<PlayerManager>()!.helthbar!), (a, a.Get<EnemyScript>()!.helthbar!), (b, b.Get<EnemyScript>()!.helthbar!) };

        // The second ship a little beyond the first and beside it, so that on screen its bar rises into the
        // first one's tag, or the first one's tag sinks onto the vessel's bar; a tag may hang over its own bar.
        var met = 0;
        foreach (var (near, beyond, aside) in new[] { (40f, 8f, 0f), (40f, 14f, 3f), (60f, 12f, -4f), (60f, 20f, 6f), (90f, 25f, 0f), (90f, 40f, 8f), (20f, 6f, 2f) })
        {
            a.Position = vessel.Position + (vessel.Forward * near) + (vessel.Right * aside);
            b.Position = a.Position + (vessel.Forward * beyond) - (vessel.Right * aside * 0.5f);
            rig.Host.StepFrames(2);
            ui.Layout();
            foreach (var ship in new[] { a, b })
            {
                var tag = Tag(ship);
                if (!tag.Owner.ShownInHierarchy)
                {
                    continue;
                }

                met++;
                foreach (var (owner, bar) in bars)
                {
                    if (owner != ship && bar.Owner.ShownInHierarchy && bar.Owner.Get<WorldHealthBar>()!.OnScreen)
                    {
                        Assert.False(Overlaps(tag.CanvasRect, bar.Owner.Get<UiElement>()!.CanvasRect), $"ships {near}+{beyond} m ahead: tag at {tag.CanvasRect} meets the bar at {bar.Owner.Get<UiElement>()!.CanvasRect}");
                    }
                }
            }
        }

        Assert.True(met > 0, "no tag showed");
    }

    [Fact]
    public void Only_the_nearest_few_ships_in_view_carry_a_tag()
    {
        using var rig = new BattleRig(freeMode: true, world: true);
        var ui = rig.Runtime.RequireService<UiSystem>();
        ui.SetWindowSize(1280, 720);
        rig.Host.StepSeconds(3.2);
        var layout = rig.Runtime.FindPath("Battle/LockHints")!.Get<LockHintLayout>()!;
        layout.MostTags = 1;
        var vessel = rig.Battle.ObjectToChase!;
        var a = rig.Battle.EnemyRobot[0]!;
        var b = rig.Battle.EnemyRobot[1]!;

        // The one tag goes to the nearer ship in view, and moves when the other comes nearer; a ship behind the
        // camera, however near, carries none.
        foreach (var (ahead, side, nearer) in new[] { (40f, 90f, a), (90f, 40f, b) })
        {
            a.Position = vessel.Position + (vessel.Forward * ahead) + (vessel.Right * 6f);
            b.Position = vessel.Position + (vessel.Forward * side) - (vessel.Right * 6f);
            rig.Host.StepFrames(3);
            Assert.True(Tag(nearer).Owner.Shown, $"the nearer ship at {ahead}/{side} carries no tag");
            Assert.False(Tag(nearer == a ? b : a).Owner.Shown, $"both ships at {ahead}/{side} carry a tag");
        }

        a.Position = vessel.Position - (vessel.Forward * 30f);
        rig.Host.StepFrames(3);
        Assert.False(Tag(a).Owner.Shown);
        Assert.True(Tag(b).Owner.Shown);
    }

    [Fact]
    public void Tags_and_bars_over_the_ships_grow_with_the_ui_scale_only_so_far_and_a_tag_fits_its_text()
    {
        using var rig = new BattleRig(level: 0, world: true);
        var ui = rig.Runtime.RequireService<UiSystem>();
        ui.SetWindowSize(800, 600);
        rig.Host.StepSeconds(3.2);
        var vessel = rig.Battle.ObjectToChase!;
        var a = rig.Battle.EnemyRobot[0]!;
        a.Position = vessel.Position + (vessel.Forward * 60f);
        rig.Battle.EnemyRobot[1]!.Position = vessel.Position - (vessel.Forward * 60f);
        var bar = a.Get<EnemyScript>()!.helthbar!.Owner.Get<UiElement>()!;

        // The tag's and bar's widths in window pixels at each UI scale.
        var widths = new Dictionary<float, (float Tag, float Bar)>();
        foreach (var scale in new[] { 0.75f, 1f, 1.25f, 2f })
        {
            ui.UiScale = scale;
            rig.Host.StepFrames(3);
            ui.Layout();
            Assert.True(Tag(a).Owner.ShownInHierarchy, $"no tag at {scale:P0}");
            widths[scale] = (Tag(a).CanvasRect.Width * ui.Scale, bar.CanvasRect.Width * ui.Scale);
        }

        Assert.True(widths[0.75f].Tag < widths[1f].Tag && widths[1f].Tag < widths[1.25f].Tag, "the tag does not follow the UI scale up to 125 %");
        Assert.True(widths[0.75f].Bar < widths[1f].Bar && widths[1f].Bar < widths[1.25f].Bar, "the bar does not follow the UI scale up to 125 %");
        Assert.Equal(widths[1.25f].Tag, widths[2f].Tag, 0.5f);
        Assert.Equal(widths[1.25f].Bar, widths[2f].Bar, 0.5f);

        // "CLICK TO LOCK ▼" in an 18-unit bold face, with its padding: far narrower than the old fixed 250 units.
        Assert.InRange(Tag(a).CanvasRect.Width / ShipPieceScale.Of(ui), 120f, 200f);
    }

    [Fact]
    public void Laying_out_the_tags_allocates_nothing_when_more_bars_than_ever_crowd_near_a_tag()
    {
        // Twenty ships on open water in a long row in front of the vessel, too far apart for many bars to meet a tag.
        using var content = new TempDir();
        var levels = Directory.CreateDirectory(Path.Combine(content.Path, "levels")).FullName;
        var layoutJson = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(Broadside.Core.GameContext.DefaultContentDir(), "levels", "free-mode.json")))!;
        var points = new System.Text.Json.Nodes.JsonArray();
        for (var i = 0; i < 20; i++)
        {
            points.Add(new System.Text.Json.Nodes.JsonObject { ["X"] = -95f + (10f * i), ["Z"] = -90f });
        }

        layoutJson["EnemyPos"] = points;
        File.WriteAllText(Path.Combine(levels, "free-mode.json"), layoutJson.ToJsonString());
        using var rig = new BattleRig(freeMode: true, world: true, extraOptions: ["--content", content.Path]);
        var ui = rig.Runtime.RequireService<UiSystem>();
        ui.SetWindowSize(1280, 720);
        var layout = rig.Runtime.FindPath("Battle/LockHints")!.Get<LockHintLayout>()!;
        var vessel = rig.Battle.ObjectToChase!;
        var ships = Array.Empty<SceneObject>();

        // At first one ship ahead with its tag, the others far behind; then all of them about it, their bars near
        // its tag: more than ever met a tag before.
        var crowd = 1;
        void Place()
        {
            for (var i = 0; i < ships.Length; i++)
            {
                ships[i].Position = i < crowd
                    ? vessel.Position + (vessel.Forward * (60f + (3f * (i % 4)))) + (vessel.Right * (4f * ((i / 4) - 2)))
                    : vessel.Position - (vessel.Forward * (200f + (10f * i)));
            }
        }

        for (var f = 0; f < 200; f++)
        {
            ships = rig.Battle.EnemyRobot.Where(s => s is { IsRemoved: false }).Select(s => s!).ToArray();
            Place();
            rig.Host.StepFrames(1);
        }

        Assert.True(ships.Length > 16, $"only {ships.Length} ships");
        Assert.True(Tag(ships[0]).Owner.Shown, "the ship ahead carries no tag");

        // The crowd gathers while no tag is laid out; the next layouts find every bar near the tag.
        crowd = ships.Length;
        Place();
        layout.MostTags = 0;
        rig.Host.StepFrames(3);
        layout.MostTags = 3;
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var f = 0; f < 5; f++)
        {
            layout.Step(rig.Runtime);
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    private static UiElement Tag(SceneObject ship) => ship.Get<EnemyScript>()!.clickhere!.Get<UiElement>()!;

    private static bool Overlaps(UiRect a, UiRect b)
    {
        var o = a.Intersect(b);
        return o.Width > 0f && o.Height > 0f;
    }
}
