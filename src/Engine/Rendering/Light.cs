using System.Numerics;

namespace Engine;

/// <summary>The scene's directional light and ambient term, for Desktop's shader.</summary>
public sealed class Light : Behaviour
{
    public Color color = Color.White;
    public float intensity = 1f;
    public Color ambient = new(0.45f, 0.45f, 0.5f);

    protected internal override void OnEnable() => RenderRegistry.Of(gameObject.World).Join(this);
    protected internal override void OnDisable() => RenderRegistry.Of(gameObject.World).Leave(this);
    /// <summary>The direction light travels is this object's forward axis.</summary>
    public Vector3 direction => transform.forward;
}
