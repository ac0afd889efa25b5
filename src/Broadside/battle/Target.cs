/*
 * Hit points drain through TakeDamage, which copies them to the bar and calls Die once they reach
 * 0. Die gives the renderer found in OnStart its wreck material, reveals parts of the first child,
 * clears the tag and starts the delayed hide.
 */
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Platform.Ui;
using Step = Broadside.Platform.Time.Wait;

namespace Broadside.Battle;

/// <summary>A static destructible object built like an enemy ship: hit points, a wreck look, hidden 10 s after destruction.</summary>
public sealed class Target : Behaviour
{
    /// <summary>Seconds from destruction to hiding.</summary>
    public const float HideSeconds = 10f;

    public UiSlider? helthbar;
    public float health = 200f;
    public float totalhealth = 200f;
    public Material? DestroyMateiral;
    public Renderer? rend;

    protected override void OnStart()
    {
        // Overwrites any renderer assigned beforehand; without children it becomes null and Die
        // skips the material swap.
        rend = Owner.ChildCount > 0 ? Owner.GetChild(0).Get<Renderer>() : null;
        if (rend is not null)
        {
            rend.Enabled = true;
        }
    }

    public void TakeDamage(float amount)
    {
        health -= amount;
        if (helthbar is not null)
        {
            helthbar.Value = health;
        }

        if (health <= 0f)
        {
            Die();
        }

        // Strictly below half: with totalhealth 200, a hit leaving 100 changes nothing, one
        // leaving 99 shows the first child.
        if (health < totalhealth * 0.5f && Owner.ChildCount > 0)
        {
            Owner.GetChild(0).SetShown(true);
        }
    }

    public void Die()
    {
        Owner.Get<EnemyScript>()?.ShipDestroy();
        helthbar?.Owner.SetShown(false);
        if (Owner.ChildCount > 0)
        {
            var model = Owner.GetChild(0);
            if (model.Get<ColorTween>() is { } highlight)
            {
                highlight.Enabled = false;
            }

            if (rend is not null && DestroyMateiral is not null)
            {
                rend.SharedMaterial = DestroyMateiral;
            }

            // Child 0 is left as it is; a model with three children gets only 1 and 2 shown.
            for (var i = 1; i <= 4 && i < model.ChildCount; i++)
            {
                model.GetChild(i).SetShown(true);
            }
        }

        Owner.Tag = SceneObject.Untagged;
        SinkingLastScene();
    }

    public void SinkingLastScene() => StartSequence(Hide());

    private IEnumerator<Step> Hide()
    {
        yield return Step.Seconds(HideSeconds);
        // Hidden rather than removed, so the object stays in the scene.
        Owner.SetShown(false);
    }
}
