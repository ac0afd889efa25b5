using Broadside.Content;
using Broadside.Content.Ads;
using Broadside.Content.Art;
using Broadside.Content.Battle;
using Broadside.Content.Frontend;
using Broadside.Content.Garage;
using Broadside.Content.Levels;
using Broadside.Platform.Storage;

namespace Broadside.Core;

/// <summary>
/// Every data file under <c>content/</c>. A new data file joins here with the names it mentions, so the content
/// check loads it and finds every ship design, clip, picture, scene and link it names.
/// </summary>
public static class ContentIndex
{
    public static readonly IReadOnlyList<ContentFileEntry> Files = new ContentFileEntry[]
    {
        new(InitialRecord.FileName, files =>
        {
            InitialRecord.Load(files.Resolve(InitialRecord.FileName), files.Log);
            return Array.Empty<ContentName>();
        }),
        new(ShipDesigns.RelativePath, files =>
        {
            ShipDesigns.Load(files);
            return Array.Empty<ContentName>();
        }),
        new(MenuContent.RelativePath, files => MenuContent.Load(files).Names()),
        new(HouseAds.RelativePath, files =>
        {
            HouseAds.Load(files);
            return Array.Empty<ContentName>();
        }),
        new(GarageContent.RelativePath, files => GarageContent.Load(files).Names()),
        new(BattleContent.RelativePath, files => BattleContent.Load(files).Names()),
        new(LevelContent.FreeModePath, files =>
        {
            LevelContent.LoadFreeMode(files);
            return Array.Empty<ContentName>();
        }),
    }.Concat(CampaignLevels()).ToArray();

    /// <summary>One entry per campaign level file shipped (<c>levels/level-NN.json</c>), so a new level is checked as soon as it is added.</summary>
    private static IEnumerable<ContentFileEntry> CampaignLevels()
    {
        var builtIn = GameContext.DefaultContentDir();
        for (var i = 0; i == 0 || (i < MenuContent.MaxLevels && TextFiles.Exists(Path.Combine(builtIn, LevelContent.LevelPath(i)))); i++)
        {
            var index = i;
            yield return new ContentFileEntry(LevelContent.LevelPath(index), files =>
            {
                LevelContent.LoadLevel(files, index);
                return Array.Empty<ContentName>();
            });
        }
    }
}
