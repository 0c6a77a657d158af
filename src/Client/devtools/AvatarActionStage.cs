using Client.Resources;
using Client.Script;
using Client.World;
using Tavra;

namespace Client.DevTools;

/// <summary>
/// What the preview tool's scene sets up around the tool: the actor from the pool with its model, the tool
/// (<see cref="Tool_AvatarEditor"/>) with the actor assigned, a label with the actor's name over it, and an
/// ear on the message bus that hands the actor's clip events to the tool, so a previewed node shows its
/// events. On leaving, the actor goes back to the pool.
/// </summary>
public sealed class AvatarActionStage : Component
{
    public const float LabelHeight = 2.1f;

    public CAvatar? Actor { get; private set; }
    public Tool_AvatarEditor? Tool { get; private set; }
    public GUIShowInfo? Label { get; private set; }

    private StageMessages? _messages;

    /// <summary>Loads the actor (its model at once) and makes the tool and the label.</summary>
    public void Bring(string avatarName)
    {
        CharacterShaders.Register();
        var obj = CResourceManager.getInstance().loadAvatar(avatarName);
        Actor = obj?.Get<CAvatar>();
        if (Actor is not null)
        {
            obj!.Transform.Position = Vector3.Zero;
            Actor.createModel(false, "", 1);
        }
        else Client.Core.DebugConsole.LogError("the preview actor " + avatarName + " cannot be loaded");
        var toolObject = new SceneObject(nameof(Tool_AvatarEditor));
        toolObject.Transform.SetParent(Transform, false);
        Tool = toolObject.Add<Tool_AvatarEditor>();
        Tool.mainAvatar = Actor;
        // On its own object, not on the actor: the tool's targets are copies of the actor.
        var label = new SceneObject("actor_label");
        label.Transform.SetParent(Transform, false);
        Label = label.Add<GUIShowInfo>();
        Label.info = avatarName;
        Label._pos = new Vector3(0, LabelHeight, 0);
        _messages = new StageMessages(this);
        CMessageTranslator.getInstance().createLuaMsgDispatcher(_messages);
    }


    protected override void OnFrame()
    {
        if (Label.IsAlive() && Actor.IsAlive()) Label!.Transform.Position = Actor!.getPosPoint();
    }

    protected override void OnDestroyed()
    {
        if (_messages is not null && ReferenceEquals(CMessageTranslator.LuaMsgDispatch, _messages))
            CMessageTranslator.getInstance().createLuaMsgDispatcher(null);
        if (Tool.IsAlive()) Tool!.destoryTarget();
        if (Actor.IsAlive())
        {
            Actor!.reset();
            CResourceManager.getInstance().recoverObject(Actor.Owner);
        }
        Actor = null;
    }

    private void OnClipEvent(ClipEventParam clip)
    {
        if (Tool.IsAlive() && Actor is not null && ReferenceEquals(clip.entity, Actor)) Tool!.dispatchAnimationEvent(clip.eventType, clip.param);
    }

    /// <summary>The stage's ear on the message bus (no script runs here): it takes clip events.</summary>
    private sealed class StageMessages(AvatarActionStage stage) : IMsgTranslator
    {
        public void passToMain(string strID, object? param) => passToMainDirect(strID, param);

        public void passToMainDirect(string strID, object? param)
        {
            if (param is ClipEventParam clip && stage.IsAlive()) stage.OnClipEvent(clip);
        }

        public void passToNet(string strID, object? param, int eventType) { }

        public void passToNetDirect(string strID, object? param) { }
    }
}
