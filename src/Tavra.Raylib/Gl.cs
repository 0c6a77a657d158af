/*
 * Holds OpenGL entry points as static unmanaged function pointers, beside the GL constants passed
 * to them. Load fills the pointers by asking Get for each name, and Get throws when the lookup
 * returns null. Until Load has finished, pointers may still be null, and calling a null one
 * crashes the process instead of raising a managed error, so Load must come before any GL call
 * made through this class. Compare and Operation translate the engine's depth and stencil enums
 * into GL constants and need no loading.
 */
using System.Runtime.InteropServices;

namespace Tavra.Raylib;

/// <summary>
/// The few OpenGL calls Raylib's GL layer does not offer (stencil, blend and depth functions, framebuffers
/// with a depth-stencil buffer, element draws with 32-bit indices, reading pixels back), fetched from the
/// system's GL library once a context is current. Only the window backend calls them.
/// </summary>
internal static unsafe class Gl
{
    /// <summary>
    /// Capabilities for Enable and Disable. CullFace is the switch only; which side is culled is
    /// set through CullFaceMode.
    /// </summary>
    public const int Blend = 0x0BE2, DepthTest = 0x0B71, CullFace = 0x0B44, ScissorTest = 0x0C11, StencilTest = 0x0B90;
    /// <summary>
    /// Bits for Clear, to be combined with OR: all three together are 0x4500.
    /// </summary>
    public const int ColorBufferBit = 0x4000, DepthBufferBit = 0x0100, StencilBufferBit = 0x0400;
    public const int Front = 0x0404, Back = 0x0405, Cw = 0x0900, Ccw = 0x0901;
    /// <summary>
    /// Blend factors and the blend equation; Zero also serves as a stencil operation in Operation.
    /// </summary>
    public const int Zero = 0, One = 1, SrcAlpha = 0x0302, OneMinusSrcAlpha = 0x0303, FuncAdd = 0x8006;
    /// <summary>
    /// Comparison functions, shared by DepthFunc and StencilFunc.
    /// </summary>
    public const int Never = 0x0200, Less = 0x0201, Equal = 0x0202, LEqual = 0x0203, Greater = 0x0204, NotEqual = 0x0205, GEqual = 0x0206, Always = 0x0207;
    public const int Keep = 0x1E00, Replace = 0x1E01, Incr = 0x1E02, Decr = 0x1E03, Invert = 0x150A, IncrWrap = 0x8507, DecrWrap = 0x8508;
    /// <summary>
    /// UnsignedInt and UnsignedShort name the index type of DrawElements and must match the size of
    /// the indices in the buffer.
    /// </summary>
    public const int Triangles = 0x0004, UnsignedInt = 0x1405, UnsignedShort = 0x1403, UnsignedByte = 0x1401, Float = 0x1406;
    /// <summary>
    /// DepthStencilAttachment attaches one renderbuffer as both depth and stencil, which suits the
    /// packed Depth24Stencil8 format.
    /// </summary>
    public const int Framebuffer = 0x8D40, Renderbuffer = 0x8D41, ColorAttachment0 = 0x8CE0, DepthStencilAttachment = 0x821A;
    /// <summary>
    /// PackAlignment, set through PixelStorei, pads the rows ReadPixels writes. At GL's default of
    /// 4, a row of 5 one-byte pixels takes 8 bytes, so a tightly packed buffer would be overrun.
    /// </summary>
    public const int Depth24Stencil8 = 0x88F0, FramebufferComplete = 0x8CD5, Texture2D = 0x0DE1, Rgba = 0x1908, PackAlignment = 0x0D05;
    public const int Red = 0x1903;

    public static delegate* unmanaged<int, void> Enable;
    public static delegate* unmanaged<int, void> Disable;
    public static delegate* unmanaged<int, int, int, int, void> BlendFuncSeparate;
    public static delegate* unmanaged<int, void> BlendEquation;
    public static delegate* unmanaged<int, void> DepthFunc;
    /// <summary>
    /// GL booleans are one byte, hence byte and not bool here and in ColorMask. The write masks
    /// also limit Clear: with depth writes off, a depth clear changes nothing.
    /// </summary>
    public static delegate* unmanaged<byte, void> DepthMask;
    public static delegate* unmanaged<int, void> CullFaceMode;
    public static delegate* unmanaged<int, void> FrontFace;
    public static delegate* unmanaged<byte, byte, byte, byte, void> ColorMask;
    /// <summary>
    /// Arguments are the comparison, the reference value and the mask applied to both the reference
    /// and the stored value.
    /// </summary>
    public static delegate* unmanaged<int, int, uint, void> StencilFunc;
    /// <summary>
    /// The three operations apply, in order, when the stencil test fails, when the depth test
    /// fails, and when both pass.
    /// </summary>
    public static delegate* unmanaged<int, int, int, void> StencilOp;
    public static delegate* unmanaged<uint, void> StencilMask;
    public static delegate* unmanaged<int, void> ClearStencil;
    public static delegate* unmanaged<double, void> ClearDepth;
    public static delegate* unmanaged<float, float, float, float, void> ClearColor;
    public static delegate* unmanaged<int, void> Clear;
    /// <summary>
    /// Scissor and Viewport take x, y, width and height in pixels, with the origin at the lower
    /// left.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int, void> Scissor;
    public static delegate* unmanaged<int, int, int, int, void> Viewport;
    /// <summary>
    /// With an element buffer bound, the last argument is a byte offset into it, not an index:
    /// starting at index 6 of 32-bit indices means 24.
    /// </summary>
    public static delegate* unmanaged<int, int, int, nint, void> DrawElements;
    public static delegate* unmanaged<int, uint*, void> GenFramebuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteFramebuffers;
    /// <summary>
    /// Binding framebuffer 0 returns to the window's own framebuffer.
    /// </summary>
    public static delegate* unmanaged<int, uint, void> BindFramebuffer;
    public static delegate* unmanaged<int, uint*, void> GenRenderbuffers;
    public static delegate* unmanaged<int, uint*, void> DeleteRenderbuffers;
    public static delegate* unmanaged<int, uint, void> BindRenderbuffer;
    public static delegate* unmanaged<int, int, int, int, void> RenderbufferStorage;
    public static delegate* unmanaged<int, int, int, uint, void> FramebufferRenderbuffer;
    public static delegate* unmanaged<int, int, int, uint, int, void> FramebufferTexture2D;
    /// <summary>
    /// Anything but FramebufferComplete means the bound framebuffer cannot be drawn to with its
    /// current attachments.
    /// </summary>
    public static delegate* unmanaged<int, int> CheckFramebufferStatus;
    /// <summary>
    /// Writes straight into the caller's memory without a bounds check, bottom row first, so the
    /// buffer must hold every row with its padding.
    /// </summary>
    public static delegate* unmanaged<int, int, int, int, int, int, void*, void> ReadPixels;
    public static delegate* unmanaged<int, int, void> PixelStorei;
    /// <summary>
    /// The byte is the transpose flag: 0 takes the floats as column-major. The matrix goes to the
    /// program in use at the call.
    /// </summary>
    public static delegate* unmanaged<int, int, byte, float*, void> UniformMatrix4fv;

    private static bool loaded;

    /// <summary>
    /// The lookup goes through GLX, so it needs a system that provides libGL.so.1.
    /// </summary>
    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static extern nint GetProcAddress(byte* name);

    /// <summary>Fetches the entry points; call with the window's context current.</summary>
    public static void Load()
    {
        // Later calls return at once, so the pointers are fetched a single time per process.
        if (loaded) return;
        // Each cast must repeat its field's signature and match the C function, since nothing
        // checks argument types or count when the pointer is called.
        Enable = (delegate* unmanaged<int, void>)Get("glEnable");
        Disable = (delegate* unmanaged<int, void>)Get("glDisable");
        BlendFuncSeparate = (delegate* unmanaged<int, int, int, int, void>)Get("glBlendFuncSeparate");
        BlendEquation = (delegate* unmanaged<int, void>)Get("glBlendEquation");
        DepthFunc = (delegate* unmanaged<int, void>)Get("glDepthFunc");
        DepthMask = (delegate* unmanaged<byte, void>)Get("glDepthMask");
        CullFaceMode = (delegate* unmanaged<int, void>)Get("glCullFace");
        FrontFace = (delegate* unmanaged<int, void>)Get("glFrontFace");
        ColorMask = (delegate* unmanaged<byte, byte, byte, byte, void>)Get("glColorMask");
        StencilFunc = (delegate* unmanaged<int, int, uint, void>)Get("glStencilFunc");
        StencilOp = (delegate* unmanaged<int, int, int, void>)Get("glStencilOp");
        StencilMask = (delegate* unmanaged<uint, void>)Get("glStencilMask");
        ClearStencil = (delegate* unmanaged<int, void>)Get("glClearStencil");
        ClearDepth = (delegate* unmanaged<double, void>)Get("glClearDepth");
        ClearColor = (delegate* unmanaged<float, float, float, float, void>)Get("glClearColor");
        Clear = (delegate* unmanaged<int, void>)Get("glClear");
        Scissor = (delegate* unmanaged<int, int, int, int, void>)Get("glScissor");
        Viewport = (delegate* unmanaged<int, int, int, int, void>)Get("glViewport");
        DrawElements = (delegate* unmanaged<int, int, int, nint, void>)Get("glDrawElements");
        GenFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenFramebuffers");
        DeleteFramebuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteFramebuffers");
        BindFramebuffer = (delegate* unmanaged<int, uint, void>)Get("glBindFramebuffer");
        GenRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glGenRenderbuffers");
        DeleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Get("glDeleteRenderbuffers");
        BindRenderbuffer = (delegate* unmanaged<int, uint, void>)Get("glBindRenderbuffer");
        RenderbufferStorage = (delegate* unmanaged<int, int, int, int, void>)Get("glRenderbufferStorage");
        FramebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Get("glFramebufferRenderbuffer");
        FramebufferTexture2D = (delegate* unmanaged<int, int, int, uint, int, void>)Get("glFramebufferTexture2D");
        CheckFramebufferStatus = (delegate* unmanaged<int, int>)Get("glCheckFramebufferStatus");
        ReadPixels = (delegate* unmanaged<int, int, int, int, int, int, void*, void>)Get("glReadPixels");
        PixelStorei = (delegate* unmanaged<int, int, void>)Get("glPixelStorei");
        UniformMatrix4fv = (delegate* unmanaged<int, int, byte, float*, void>)Get("glUniformMatrix4fv");
        // Set last, so a Load that threw halfway starts over on the next call and does not pass
        // for complete.
        loaded = true;
    }

    private static nint Get(string name)
    {
        // The native side reads up to a zero byte, which GetBytes does not add by itself. The
        // array is pinned for the lookup alone.
        byte[] bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        nint p;
        fixed (byte* b = bytes) p = GetProcAddress(b);
        // Failing here names the absent function at load time; a stored null would crash only at
        // its first use.
        if (p == 0) throw new InvalidOperationException("the GL library has no " + name);
        return p;
    }

    /// <summary>
    /// Any value not listed, not just the enum's own always-pass member, becomes Always, so the
    /// test lets everything through.
    /// </summary>
    public static int Compare(CompareFunction f) => f switch
    {
        CompareFunction.Never => Never,
        CompareFunction.Less => Less,
        CompareFunction.Equal => Equal,
        CompareFunction.LessEqual => LEqual,
        CompareFunction.Greater => Greater,
        CompareFunction.NotEqual => NotEqual,
        CompareFunction.GreaterEqual => GEqual,
        _ => Always,
    };

    /// <summary>
    /// The saturating steps stop at the ends of the stencil range, while the wrapping ones carry
    /// on: with 8 bits, 255 plus one stays 255 under Incr and becomes 0 under IncrWrap. Unlisted
    /// values become Keep, leaving the stencil unchanged.
    /// </summary>
    public static int Operation(StencilOperation op) => op switch
    {
        StencilOperation.Zero => Zero,
        StencilOperation.Replace => Replace,
        StencilOperation.IncrementSaturate => Incr,
        StencilOperation.DecrementSaturate => Decr,
        StencilOperation.Invert => Invert,
        StencilOperation.IncrementWrap => IncrWrap,
        StencilOperation.DecrementWrap => DecrWrap,
        _ => Keep,
    };
}
