/*
 * Lets a Lua chunk set up effect components the way game scripts do. The test builds an effect by
 * hand, publishes its controller and two scene objects as Lua globals, runs the chunk and reads
 * the results back from the C# objects. xUnit makes a new instance of the class for each test, so
 * each gets its own Lua state, which Dispose ends.
 */
using Client.Core;
using Client.Effects;
using Client.Script;
using Client.Tests.Script;
using Client.UI;
using Tavra;
using Vesko;

namespace Client.Tests.Effects;

/// <summary>Effect members as scripts reach them: fetched from their controller by name through the
/// generated wrappers, then set up.</summary>
public sealed class EffectScriptTests : IDisposable
{
    private readonly ScriptClientFixture _script = new();

    public void Dispose() => _script.Dispose();

    private static T Member<T>(SceneObject effect, string name) where T : BaseEffect, new()
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(effect.Transform, false);
        var member = part.Add<T>();
        // getBaseEffect finds a member by this name, so it has to equal the string used in the Lua
        // chunk.
        member.NameEffect = name;
        return member;
    }

    [Fact]
    public void Scripts_set_up_boards_and_a_chain_line_fetched_from_their_controller()
    {
        // The effect stays inactive until its parts and controller are in place, so the controller
        // wakes with all members present.
        var effect = new SceneObject("efx_boards", active: false);
        var board = Member<Efx_UISkillBoard>(effect, "Board");
        var label = board.Owner.Add<CUILabel>();
        board.logo = board.Owner.Add<CUISprite>();
        var boardSprite = new SceneObject("frame");
        boardSprite.Transform.SetParent(board.Transform, false);
        board.board = boardSprite.Add<CUISprite>();
        var holy = Member<Efx_UIHolyBoard>(effect, "Holy");
        holy.sprite = holy.Owner.Add<CUISprite>();
        var line = Member<Efx_ChainLine>(effect, Efx_ChainLine.ChainLineName);
        line.Owner.Add<LineRenderer>();
        var controller = effect.Add<FXController>();
        // With both switches off, activating the effect does not play it, and the changes seen
        // below come from the script.
        controller.PlayOnStart = false;
        controller.PlayOnActive = false;
        effect.Active = true;
        var a = new SceneObject("a");
        var b = new SceneObject("b");
        b.Transform.Position = new Vector3(4, 0, 0);
        State.SetGlobal("fx", controller);
        State.SetGlobal("a", a);
        State.SetGlobal("b", b);

        State.DoString("""
            local board = fx:getBaseEffect("Board")
            board:setText("Fire Ring")
            board:setLogo("skill-fire")
            board:setBoard("frame-gold")
            fx:getBaseEffect("Holy"):setSprite("buff-holy")
            local line = fx:getBaseEffect("ChainLine")
            line:setChain(a, b, Vector3.New(0, 1, 0))
            """, "boards");

        Assert.Equal("Fire Ring", label.Text);
        Assert.Equal("skill-fire", board.logo.SpriteName);
        Assert.Equal("frame-gold", board.board.SpriteName);
        Assert.Equal("buff-holy", holy.sprite.SpriteName);
        // The script passes scene objects, but the line keeps their transforms.
        Assert.Same(a.Transform, line.tran_form);
        Assert.Same(b.Transform, line.tran_to);
        Assert.False(line.m_isInvalid);
    }

    private LuaState State => _script.State;
}
