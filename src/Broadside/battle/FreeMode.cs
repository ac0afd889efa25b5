namespace Broadside.Battle;

/// <summary>The free-mode layout: the same fields as a campaign level; its kill target is not used.</summary>
public sealed class FreeMode : Level
{
}
