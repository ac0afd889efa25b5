/*
 * Shoot makes one cast from the barrel and reports it to the HUD; a hit then leads to damage, a
 * push and an effect chosen by the target's tag, while sound and particles follow on a miss too.
 */
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Services;

namespace Broadside.Battle;

/// <summary>The player's gun: every press of the fire button fires one hitscan shot along the barrel.</summary>
public sealed class GunShooting : Behaviour
{
    public float damage = 10f;
    public float range = 100f;
    public SceneObject? barrelOut;
    public ParticleEmitter? Partical;
    public Template? ImpacPartical;
    public Template? ExplosionPartical;

    /// <summary>One shot: damages an enemy ship it hits while its hit points are 0 or more.</summary>
    public void Shoot()
    {
        var struck = Gunfire.Cast(Runtime, barrelOut, range, out var hit, Owner);
        // Reported before damage is applied; a miss is passed as a null object, so the point means
        // something only when the object is not null.
        BattleHud.Of(Runtime)?.OnPlayerShot(struck ? hit.Object : null, hit.Point);
        if (struck)
        {
            var target = hit.Object;
            if (target.Get<EnemyScript>() is { health: >= 0f } enemy)
            {
                enemy.TakeDamage(damage);
            }

            Gunfire.Push(hit);
            Log.Info(target.Name);
            // Stays null for a tag not listed below, and Impact is still called with that null.
            Template? effect = null;
            switch (target.Tag)
            {
                case SceneObject.Untagged:
                    effect = ExplosionPartical;
                    break;
                case EnemyScript.WaterTag:
                    effect = ImpacPartical;
                    break;
                case EnemyScript.EnemyTag:
                    // Only the first child is searched for the tween; the count check keeps
                    // GetChild(0) from running on a childless ship.
                    if (target.ChildCount > 0 && target.GetChild(0).Get<ColorTween>() is { } highlight)
                    {
                        highlight.Enabled = true;
                    }

                    effect = ExplosionPartical;
                    break;
            }

            Gunfire.Impact(Runtime, effect, hit);
        }

        SoundManager.Instance(Runtime)?.PlayEffect(AudioClipsSource.Instance?.Bullet);
        Partical?.Play();
    }
}
