/*
 * Opens battles through the mode chooser, one for each water, and compares what the runtime then
 * holds with the loaded water content. One test reads sky, fog, sun, sea, rain and ship lights.
 * The other plays the same key input on every water and requires identical snapshots of ships and
 * record. Both go through SailOn, which makes the chooser's presses in order and waits for the
 * battle scene, so the chooser must already be open when it is called.
 */
using System.Numerics;
using System.Text;
using Broadside.Battle;
using Broadside.Content.Battle;
using Broadside.Core;
using Broadside.Frontend;
using Broadside.Platform.Input;
using Broadside.Platform.Render;
using Broadside.Platform.Ui;
using Broadside.Platform.Vessel;
using Broadside.Scenes;
using Broadside.Tests.Support;

namespace Broadside.Tests.Scenes;

/// <summary>The mode chooser's waters: each card names its water, and the battle it opens looks that way and plays as any other.</summary>
public sealed class WatersTests
{
    [Theory]
    [InlineData(0, "calm", false, false)]
    [InlineData(1, "storm", true, false)]
    [InlineData(2, "dusk", false, true)]
    public void A_chosen_water_reaches_the_battles_sky_fog_sun_and_sea_with_rain_only_in_the_storm(int card, string id, bool rain, bool lightsOn)
    {
        using var dir = new TempDir();
        using var rig = Sail(dir, card);
        var water = WatersContent.Load(rig.Game.Content).Of(card);
        Assert.Equal(id, water.Id);

        var world = RenderWorld.Of(rig.Runtime);
        var air = world.Atmosphere!;
        Assert.Equal(water.SkyZenith, air.SkyZenith);
        Assert.Equal(water.SkyHorizon, air.SkyHorizon);
        Assert.Equal(water.FogColour, air.FogColor);
        Assert.Equal(water.FogDensity, air.FogDensity);
        Assert.Equal(water.AmbientSky, air.AmbientSky);
        Assert.Equal(water.AmbientGround, air.AmbientGround);
        var sun = world.Sun!;
        Assert.Equal(water.SunColour, sun.Color);
        Assert.Equal(water.SunIntensity, sun.Intensity);
        // For unit vectors a dot product above 0.999 means less than about 2.6 degrees apart.
        Assert.True(Vector3.Dot(Vector3.Normalize(water.SunDirection), sun.Direction) > 0.999f);

        var sea = rig.Runtime.FindPath("Battle/SeaTiles")!.GetChild(0).Get<MeshRenderer>()!.Material;
        Assert.Equal(water.SeaColour, sea.Color);
        // Compares only which side of the middle each value lies on: a wave height of 0.6 gives
        // -1, so the texture scale must be below 1, which draws the pattern larger. A height of
        // exactly 0.5 needs a scale of exactly 1.
        Assert.Equal(float.Sign(0.5f - water.WaveHeight), float.Sign(sea.MainTextureScale.X - 1f)); // higher waves, a larger swell

        var shower = rig.Runtime.FindPath("Battle/MainCamera/Rain")?.Get<ParticleEmitter>();
        // A missing emitter and one with no live drops both count as no rain.
        Assert.Equal(rain, shower is { AliveCount: > 0 });
        if (shower is not null)
        {
            // Drops fall as streaks: several times longer along their fall than they are wide.
            Assert.True(shower.Stretch * shower.SpeedMin > 3f * shower.StartSize, $"rain drawn {shower.StartSize} wide and {shower.Stretch * shower.SpeedMin} long");
        }

        var vessels = new List<VesselController>();
        rig.Runtime.FindBehaviours(vessels);
        // Single also requires that exactly one vessel controller is shown.
        Assert.Equal(lightsOn, vessels.Single(v => v.Owner.ShownInHierarchy).LightsOn);

        // Every enemy ship afloat shows its running lights at dusk, each lamp a steady point on the ship that moves with it.
        var enemies = new List<EnemyScript>();
        rig.Runtime.FindBehaviours(enemies);
        var afloat = enemies.Where(e => e.Owner.ShownInHierarchy && e.EnemyAlive).ToList();
        Assert.NotEmpty(afloat);
        foreach (var enemy in afloat)
        {
            var lamps = enemy.Owner.Child("RunningLights")?.Get<ParticleEmitter>();
            // Lights count as on only with exactly four live lamps; in the other waters the
            // emitter may be missing.
            Assert.Equal(lightsOn, lamps is { AliveCount: 4 });
            if (lamps is null)
            {
                continue;
            }

            // The 80 m jump is far more than the 30 m allowed below, so a lamp left at its old
            // place fails after one frame.
            enemy.Owner.Position += new Vector3(80f, 0f, 0f);
            rig.Host.StepFrames(1);
            foreach (var lamp in lamps.Particles)
            {
                Assert.True(Vector3.Distance(lamp.Position, enemy.Owner.Position) < 30f, $"a lamp at {lamp.Position} is off its ship at {enemy.Owner.Position}");
            }
        }
    }

    [Fact]
    public void The_cards_name_their_waters_and_every_water_plays_the_same_battle_and_leaves_the_same_record()
    {
        var seen = new List<string>();
        // A new directory and rig for each card give every battle the same starting record, so a
        // difference in the snapshots can only arise in play.
        for (var card = 0; card < WatersContent.Count; card++)
        {
            using var dir = new TempDir();
            using var rig = new GameRig(dir, "--scene", SceneNames.ModeSelection);
            var waters = WatersContent.Load(rig.Game.Content).Waters;
            rig.Seconds(1.3);
            var panel = rig.Runtime.FindPath("ModeSelection/Panels/EnvironmentPanel/Water" + card)!;
            Assert.Equal(waters[card].Title, panel.Child("Title")!.Get<UiText>()!.Text);
            Assert.Equal(waters[card].Line, panel.Child("Line1")!.Get<UiText>()!.Text);

            SailOn(rig, card);
            // W is held for 12 of the 14 s, so the snapshot takes in both driving and coasting.
            rig.Runtime.RequireService<InputState>().InjectKey(Key.W, rig.Runtime.Clock.UnscaledTime + 12d);
            rig.Seconds(14);
            // Without this the snapshots could agree simply because every card had opened the same
            // water.
            Assert.Equal(card, GameManager.instance!.SelectedWater);
            seen.Add(Snapshot(rig));
        }

        Assert.All(seen, s => Assert.Equal(seen[0], s));
    }

    /// <summary>A free-mode battle on the water of <paramref name="card"/>, opened through the chooser, 2 s in.</summary>
    private static GameRig Sail(TempDir dir, int card)
    {
        // The caller disposes the returned rig, and must keep the directory until after that.
        // Declaring the directory first does this, as using variables are disposed in reverse
        // order.
        var rig = new GameRig(dir, "--scene", SceneNames.ModeSelection);
        rig.Seconds(1.3);
        SailOn(rig, card);
        return rig;
    }

    private static void SailOn(GameRig rig, int card)
    {
        // The order matters: free mode first, then the mode click, whose panel gets 2.5 s to
        // appear before a water is picked on it. The next 6 s cover the loading, and the assertion
        // stops the test there if the battle did not open.
        rig.Press(nameof(ModeSelection.ChooseFreeMode), "True");
        rig.Press(nameof(ModeHandler.checkModeClick), "True");
        rig.Seconds(2.5);
        rig.Press(nameof(ModeHandler.selectEnv), card.ToString(System.Globalization.CultureInfo.InvariantCulture));
        rig.Seconds(6);
        Assert.Equal(SceneNames.GamePlay, rig.Runtime.CurrentScene);
        rig.Seconds(2);
    }

    /// <summary>What play decides: every ship's place, health and state, and the record as it would be saved.</summary>
    private static string Snapshot(GameRig rig)
    {
        var text = new StringBuilder();
        var enemies = new List<EnemyScript>();
        rig.Runtime.FindBehaviours(enemies);
        foreach (var enemy in enemies)
        {
            // Written with the invariant culture and compared as text, so there is no tolerance:
            // one differing digit in a position fails the test.
            text.Append(System.FormattableString.Invariant($"{enemy.Owner.Name} {enemy.Owner.Position} {enemy.health} {enemy.currentState}\n"));
        }

        var players = new List<PlayerManager>();
        rig.Runtime.FindBehaviours(players);
        foreach (var player in players)
        {
            text.Append(System.FormattableString.Invariant($"{player.Owner.Name} {player.Owner.Position} {player.health}\n"));
        }

        text.Append(GameDataJson.Serialize(rig.Game.Record));
        return text.ToString();
    }
}
