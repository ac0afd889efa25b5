using Broadside.Platform.Physics;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;
using Broadside.Services;
using UIManager = Broadside.Core.IInLevelScreens;

namespace Broadside.Battle;

/// <summary>
/// The player's vessel: its hit points, its destruction (which fails the level) and a camera shake on hitting land
/// or a ship. A vessel that leaves the world is lost: destroyed the usual way, so the level fails.
/// </summary>
public sealed class PlayerManager : Behaviour, IContactReceiver, IWorldExitReceiver
{
    public const string MountainTag = "Mountain";

    public SceneObject? FireButton;
    public UiSlider? helthbar;
    public float health = 200f;
    public float totalhealth = 200f;
    public SceneObject? Destroypartical;
    public Material? DestroyMateiral;
    public MeshRenderer? rend;

    /// <summary>Times the vessel has been destroyed.</summary>
    public int Deaths { get; private set; }

    protected override void OnStart() => FireButton?.SetShown(true);

    /// <summary>Removes hit points; at 0 every enemy gun stops and the vessel is destroyed.</summary>
    public void TakeDamage(float amount)
    {
        health -= amount;
        if (helthbar is not null)
        {
            helthbar.Value = health;
        }

        if (health <= 0f)
        {
            if (GamePlayHandler.instance is { } battle)
            {
                battle.stoopshooting = true;
            }

            Die();
        }

        PlayEffect();
    }

    /// <summary>The vessel becomes a wreck, its controls vanish and the level fails 3 s later.</summary>
    public void Die()
    {
        Deaths++;
        PlayEffect();
        UIManager.instance?.PlayerControlPanel?.SetShown(false);
        UIManager.instance?.LevelFailed();
        helthbar?.Owner.SetShown(false);
        if (rend is not null && DestroyMateiral is not null)
        {
            rend.SharedMaterial = DestroyMateiral;
        }

        Destroypartical?.SetShown(true);
        Owner.Tag = SceneObject.Untagged;
    }

    /// <summary>The vessel left the world: it is destroyed, which fails the level.</summary>
    public void OnLeftWorld()
    {
        if (health <= 0f)
        {
            return;
        }

        Log.Warn($"battle: the vessel '{Owner.Name}' left the world; it is lost");
        TakeDamage(health);
    }

    /// <summary>Hitting land or an enemy ship shakes the camera; no contact does damage.</summary>
    public void OnContactStart(in Contact contact)
    {
        if (contact.Other.Tag is MountainTag or EnemyScript.EnemyTag)
        {
            Runtime.FindBehaviour<CameraShake>()?.ShakeOnce(3.14f, 6.14f, 0.1f, 2f);
        }
    }

    private void PlayEffect() => SoundManager.Instance(Runtime)?.PlayEffect(AudioClipsSource.Instance?.Blast);
}
