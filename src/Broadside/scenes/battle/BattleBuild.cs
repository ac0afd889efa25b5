using System.Numerics;
using Broadside.Content;
using Broadside.Content.Art;
using Broadside.Content.Battle;
using Broadside.Content.Garage;
using Broadside.Content.Levels;
using Broadside.Content.Frontend;
using Broadside.Core;
using Broadside.Platform;
using Broadside.Platform.Navigation;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Content.Effects;

namespace Broadside.Scenes.Battle;

/// <summary>
/// What the builders of one battle share: the data read for it (tuning, the layout in play, every campaign
/// layout, the ship designs in garage order), the model factory with effects sized to the battle's scale,
/// the shared materials and effect templates, and the land footprints the navigation grid is baked from.
/// </summary>
public sealed class BattleBuild
{
    private readonly Dictionary<ShipDesign, ModelNode> _models = new(ReferenceEqualityComparer.Instance);

    private BattleBuild(GameRuntime runtime, GameContext game)
    {
        Runtime = runtime;
        Game = game;
        Tuning = BattleContent.Load(game.Content);
        Scale = Tuning.WorldScale;
        Factory = new ModelFactory(runtime.Log, EffectLooks.Load(game.Content));
        Designs = ShipDesigns.Load(game.Content);
        Garage = GarageContent.Sailable(game.Content, game.InitialRecord.ShipUgradeSystem?.Length ?? 0);

        var levelCount = LevelContent.Campaign(game.Content);
        var levels = new LevelLayout[levelCount];
        for (var i = 0; i < levelCount; i++)
        {
            levels[i] = LevelContent.LoadLevel(game.Content, i);
        }

        Levels = levels;
        FreeMode = LevelContent.LoadFreeMode(game.Content);
        var manager = GameManager.instance;
        FreeModeOn = manager?.FreeMode ?? false;
        SelectedLevel = manager?.SelectedLevel ?? 0;
        Water = WatersContent.Load(game.Content).Of(manager?.SelectedWater ?? 0);
        Layout = FreeModeOn ? FreeMode : SelectedLevel >= 0 && SelectedLevel < levels.Length ? levels[SelectedLevel] : LevelContent.Fallback();

        Wreck = new Material("BattleWreck", new ColorF(0.16f, 0.14f, 0.13f, 1f));
        Effects = new BattleEffects(this);
    }

    public GameRuntime Runtime { get; }

    public GameContext Game { get; }

    /// <summary>The battle's tuning: world scale, the enemy template's values, the player's gun, camera distances.</summary>
    public BattleContent Tuning { get; }

    /// <summary>World units per metre of the art.</summary>
    public float Scale { get; }

    public ModelFactory Factory { get; }

    public IReadOnlyList<ShipDesign> Designs { get; }

    /// <summary>The garage's ships, in garage order: ship index <c>i</c> sails design <c>Garage.Ships[i].Design</c>.</summary>
    public GarageContent Garage { get; }

    /// <summary>Every campaign layout by level index.</summary>
    public IReadOnlyList<LevelLayout> Levels { get; }

    public LevelLayout FreeMode { get; }

    public bool FreeModeOn { get; }

    public int SelectedLevel { get; }

    /// <summary>The layout this battle plays: its land, scenery, finish gate and the vessel's start are built.</summary>
    public LevelLayout Layout { get; }

    /// <summary>How this battle looks: the water chosen on the mode chooser.</summary>
    public WaterLook Water { get; }

    /// <summary>The charred look of a destroyed hull.</summary>
    public Material Wreck { get; }

    public BattleEffects Effects { get; }

    /// <summary>The land of the layout in play, as the navigation grid sees it.</summary>
    public List<Footprint> Footprints { get; } = new();

    /// <summary>The land's meshes and where they stand, for placing scenery on them.</summary>
    public List<(Vector3 At, MeshData Mesh)> Terrain { get; } = new();

    /// <summary>The battle's scene root.</summary>
    public SceneObject Root { get; private set; } = null!;

    /// <summary>Reads what a battle needs and adds its root object.</summary>
    public static BattleBuild Begin(GameRuntime runtime, GameContext game)
    {
        var build = new BattleBuild(runtime, game);
        build.Root = runtime.Add(new SceneObject("Battle"));
        return build;
    }

    /// <summary>
    /// The design named <paramref name="id"/>, else the first one, with one WARN per run naming the data file and
    /// the field (<paramref name="field"/>, e.g. <c>battle/battle.json: Enemy.Design</c>) that asked for it.
    /// </summary>
    public ShipDesign Design(string id, string field)
    {
        for (var i = 0; i < Designs.Count; i++)
        {
            if (Designs[i].Id == id)
            {
                return Designs[i];
            }
        }

        Game.Content.WarnOnce($"{field}: no ship design '{id}' in {ShipDesigns.RelativePath}; the first design sails in its place");
        return Designs.Count > 0 ? Designs[0] : new ShipDesign { Id = id };
    }

    /// <summary>
    /// A ship model at the battle's scale, its effects sized to match. Every ship of a design is built from the
    /// one model tree, so they share their meshes and the window draws each part of a fleet in one instanced draw.
    /// </summary>
    public SceneObject ShipModel(ShipDesign design)
    {
        if (!_models.TryGetValue(design, out var node))
        {
            node = ShipModels.Build(design);
            _models.Add(design, node);
        }

        var model = Factory.Build(node);
        model.LocalScale = new Vector3(Scale);
        EffectScale.Apply(model, Scale);
        return model;
    }

    /// <summary>A point of a layout on the sea plane.</summary>
    public static Vector3 At(SeaPoint p) => new(p.X, 0f, p.Z);
}
