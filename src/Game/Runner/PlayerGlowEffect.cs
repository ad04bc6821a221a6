using System.Collections;
using System.Numerics;

namespace Quorvel.Game.Runner;

/// <summary>
/// A short glow when the runner grows: sparkles rise and the body's texture offset slides from
/// <see cref="startValue"/> down to <see cref="endValue"/> while the body shines. A glow asked for while one
/// runs is dropped. The body wears its own copy of its material during the glow, so the followers that
/// share the material stay as they are.
/// </summary>
public sealed class PlayerGlowEffect : Behaviour
{
    public float speed = 0.2f;
    public float startValue = 1f;
    public float endValue = 0.9f;
    public float currValue;
    public BurstEffect? glowParticle;
    /// <summary>The body renderer whose first material's offset slides.</summary>
    public MeshRenderer? meshRenderer;
    /// <summary>Other renderers of the body that shine with it (arms).</summary>
    public MeshRenderer?[] ExtraRenderers = Array.Empty<MeshRenderer?>();
    /// <summary>A glow is running.</summary>
    public bool isPlayer;
    public Color GlowColor = new(0.55f, 0.6f, 0.7f);

    Material? original, glowing;

    public void StartGlow()
    {
        if (isPlayer || !SceneObject.ActiveInHierarchy) return;
        isPlayer = true;
        glowParticle?.Play();
        StartCoroutine(Glow());
    }

    IEnumerator Glow()
    {
        currValue = startValue;
        Begin();
        while (currValue > endValue)
        {
            currValue -= Time.DeltaTime * speed;
            Apply(currValue);
            yield return null;
        }
        Finish();
    }

    void Begin()
    {
        original = meshRenderer?.Material;
        if (original == null) return;
        glowing = original.Clone();
        glowing.Name = original.Name + "-glow";
        Swap(original, glowing);
    }

    void Apply(float v)
    {
        if (glowing == null) return;
        glowing.TextureOffset = new Vector2(0, v);
        float span = MathF.Max(1e-4f, startValue - endValue);
        float k = MathUtil.Clamp01((v - endValue) / span);
        var baseEmission = original?.Emission ?? Color.Black;
        glowing.Emission = new Color(baseEmission.R + GlowColor.R * k, baseEmission.G + GlowColor.G * k, baseEmission.B + GlowColor.B * k);
    }

    void Finish()
    {
        if (glowing != null)
        {
            glowing.TextureOffset = Vector2.Zero;
            if (original != null) Swap(glowing, original);
        }
        glowing = null;
        original = null;
        isPlayer = false;
    }

    /// <summary>Puts <paramref name="to"/> on every body renderer that still wears <paramref name="from"/> (a new element's material wins).</summary>
    void Swap(Material from, Material to)
    {
        if (meshRenderer != null && meshRenderer.Material == from) meshRenderer.Material = to;
        foreach (var r in ExtraRenderers) if (r != null && r.Material == from) r.Material = to;
    }

    protected override void OnDisable()
    {
        // Deactivation ends the routine: put the body back so a later glow can run.
        if (isPlayer) Finish();
    }
}
