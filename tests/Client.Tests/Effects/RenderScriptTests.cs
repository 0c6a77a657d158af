/*
 * Drives the render managers from a Lua script and then checks the outcome from C#. The script
 * stores its results in globals, which the test reads back through State, while the managers
 * themselves are inspected through their shared instances. Calls that are meant to fail run inside
 * pcall, so the script carries on and the error text can be examined afterwards.
 */
using Client.Core;
using Client.Effects;
using Client.Script;
using Client.Tests.Script;
using Tavra;
using Vesko;

namespace Client.Tests.Effects;

/// <summary>The render managers as scripts reach them: through the generated wrappers of a script client.</summary>
public sealed class RenderScriptTests : IDisposable
{
    private readonly ScriptClientFixture _script = new(() =>
    {
        RenderModules.Register();
        var root = new SceneObject("Root");
        root.Add<CRoot>();
        new SceneObject("Main Camera") { Tag = Camera.MainCameraTag }.Add<Camera>();
    });

    public void Dispose() => _script.Dispose();

    private LuaState State => _script.State;

    [Fact]
    public void Scripts_open_shadows_tween_a_bloom_and_sizes_or_texts_the_engine_refuses_raise_to_them()
    {
        // The second field of the mask text is not a number, and the size of 0 is out of range;
        // both must surface as Lua errors. The nil root is called without pcall, so an exception
        // there would fail the whole script.
        State.DoString("""
            local shadows = CShadowManager.getInstance()
            shadows:setShadowLevel(ShadowLevel.SHADOW_OPEN)
            level = shadows:getShadowLevel()
            ok_size, size_error = pcall(function() shadows:setTextureSize(0) end)
            local masker = CScreenMasker.getInstance()
            ok_mask, mask_error = pcall(function() masker:playViewMask("0.5;x;1;0.5") end)
            masker.fillSpeed = 3
            local manager = ImageEffectManager.getInstance()
            manager:setActive(false)
            ok_capture = pcall(function() ImageEffectManager.CaptureCamera(Rect(0, 0, 0.5, 10)) end)
            CObjectRenderManager.getInstance():changeObjectRenderQueue(nil, 10, 200)
            RenderTools.setShaderLOD("Hidden/Twist", 300)
            """, "render");

        Assert.Equal(ShadowLevel.SHADOW_OPEN, CShadowManager.getInstance().getShadowLevel());
        Assert.False((bool)State.GetGlobal("ok_size")!);
        // The message has to carry the refused value, so that a script author can see what was
        // wrong.
        Assert.Contains("shadow texture size 0", (string)State.GetGlobal("size_error")!, StringComparison.Ordinal);
        Assert.False((bool)State.GetGlobal("ok_mask")!);
        Assert.Contains("\"x\"", (string)State.GetGlobal("mask_error")!, StringComparison.Ordinal);
        // The failed parse must not leave the mask half started.
        Assert.False(CScreenMasker.getInstance().m_isViewMask);
        Assert.Equal(3f, CScreenMasker.getInstance().fillSpeed);
        Assert.False(ImageEffectManager.getInstance()!._isActive);
        Assert.False((bool)State.GetGlobal("ok_capture")!);
        Assert.Equal(300, Shaders.Find("Hidden/Twist")!.MaximumLod);
        // The refused size of 0 leaves the starting size of 1024 in place.
        Assert.Equal(1024, CShadowManager.getInstance()._TextureSize);
    }
}
