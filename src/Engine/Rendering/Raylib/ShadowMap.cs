using Engine.Core;
using Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Engine.Rendering.Raylib;

/// <summary>The sun's depth texture and its framebuffer, remade when the wanted size changes.</summary>
internal sealed class ShadowMap
{
    private bool failed;

    public uint Framebuffer { get; private set; }
    public uint DepthTexture { get; private set; }
    public int Size { get; private set; }

    /// <summary>The box the map was last drawn for.</summary>
    public ShadowFrustum Frustum { get; set; }

    /// <summary>Makes the map at <paramref name="size"/> texels a side; false if this display cannot have one.</summary>
    public bool Ensure(int size)
    {
        if (Framebuffer != 0 && size == Size) return true;
        if (failed && size == Size) return false;
        Release();
        Size = size;
        Framebuffer = Rlgl.LoadFramebuffer();
        DepthTexture = Rlgl.LoadTextureDepth(size, size, false);
        if (Framebuffer != 0 && DepthTexture != 0)
        {
            Rlgl.FramebufferAttach(Framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            if (Rlgl.FramebufferComplete(Framebuffer))
            {
                failed = false;
                return true;
            }
        }
        Log.Warning($"A {size} x {size} shadow map could not be made on this display; the world is drawn without shadows.");
        Release();
        Size = size;
        failed = true;
        return false;
    }

    public void Release()
    {
        if (DepthTexture != 0) Rlgl.UnloadTexture(DepthTexture);
        if (Framebuffer != 0) Rlgl.UnloadFramebuffer(Framebuffer);
        DepthTexture = 0;
        Framebuffer = 0;
    }
}
