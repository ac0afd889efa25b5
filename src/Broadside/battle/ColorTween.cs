using Broadside.Platform;
using Broadside.Platform.Render;
using Broadside.Platform.Runtime;
using Broadside.Platform.Tween;

namespace Broadside.Battle;

/// <summary>The lock highlight on an enemy ship's hull: its material pulses to <see cref="endColor"/> and back until stopped.</summary>
public sealed class ColorTween : Behaviour
{
    public MeshRenderer? mesh;
    public Renderer? smesh;
    public Material? originalMat;
    public ColorF endColor = new(1f, 0.25f, 0.1f, 1f);
    public float tweenTime = 1f;
    public int meshNumber;

    private Tween? _pulse;

    /// <summary>True while the pulse runs.</summary>
    public bool IsPulsing => _pulse is { IsPlaying: true };

    /// <summary>Starts the pulse on this hull's own copy of its material.</summary>
    public void StartColorTween()
    {
        mesh = Owner.Get<MeshRenderer>();
        smesh = null;
        if (mesh is null)
        {
            return;
        }

        originalMat = mesh.SharedMaterial;
        _pulse?.Stop();
        var slot = Math.Clamp(meshNumber, 0, Math.Max(0, mesh.MaterialCount - 1));
        var material = mesh.Materials[slot];
        _pulse = Tweens.Color(material, endColor, tweenTime, Owner).Looping(-1, LoopMode.Yoyo);
    }

    /// <summary>Ends the pulse and puts the hull's material from before the lock back.</summary>
    public void Stopcolor()
    {
        if (mesh is null)
        {
            return;
        }

        _pulse?.Stop();
        _pulse = null;
        mesh.SharedMaterial = originalMat;
    }
}
