using Engine.Core;
using Engine.Rendering;

namespace Testing;

/// <summary>The component of the loader tests' window template: a background texture and an atlas.</summary>
public sealed class LoginView : Component
{
    public Texture2D? background;

    public TextureAtlas? atlas;
}
