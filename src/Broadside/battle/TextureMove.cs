using System.Numerics;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;

namespace Broadside.Battle;

/// <summary>Scrolls the main texture of a group of surface tiles with the game clock (it stops while the game is paused).</summary>
public sealed class TextureMove : Behaviour
{
    public float scrollSpeed = 0.1f;
    public List<Renderer> rend = new();

    protected override void OnStart()
    {
        rend.Clear();
        Renderer.CollectInChildren(Owner, rend);
    }

    protected override void OnFrame()
    {
        var o = (float)(Clock.Time * scrollSpeed);
        var count = Math.Min(Owner.ChildCount, rend.Count);
        for (var i = 0; i < count; i++)
        {
            rend[i].Material.SetTextureOffset(Material.MainTextureProperty, new Vector2(-o, 0f));
        }
    }
}
