/*
 * Shows modal messages one at a time, with requests, queue and screen kept apart. The static show
 * and add methods only put a MessageBoxNode into a locked list and may set the shared state;
 * OnFrame later builds the box if needed, watches the back key and steps the state. StepState
 * takes the first node, ShowNode fills in the text and wires the buttons, and a press runs
 * OnButton, which sends the event, runs the callback and asks for Close. The next step hides the
 * box and goes to Idle, and the step after that can take the next message.
 */
using Client.Core;
using Client.Script;
using Client.Update;
using Tavra;
using Tavra.Widgets;

namespace Client.UI;

/// <summary>
/// The modal message box: requests from any thread go into one queue; the per-frame step on the
/// main thread shows one message at a time in the box built from the built-in "ui_MessageBox"
/// template under "CanvasMessage". The template's root is a dim full-screen backdrop that takes every
/// canvas hit under the box, and while it shows the toolkit's touches are covered too, so only the
/// box's buttons answer. A button sends its event, runs its callback and closes the box.
/// The state changes at most once a frame. Escape is the back key, reported once a press.
/// </summary>
public sealed class CMessageBox : Component, IMessageBoxService, IUpdateMessageBox
{
    public const string TemplateName = "ui_MessageBox";
    public const string CanvasName = "CanvasMessage";
    public const string BackEvent = "ANDROID_BACK_EVENT";

    private static CMessageBox? g_instance;
    /// <summary>
    /// Serves as its own lock: adding, clearing and taking a message hold it, because requests may
    /// come from other threads.
    /// </summary>
    private static readonly List<MessageBoxNode> mlstMsgBoxNode = new();
    /// <summary>
    /// Volatile because close writes it without the lock, from whatever thread calls it, while the
    /// frame step reads it.
    /// </summary>
    private static volatile MsgBoxOpera mMsgBoxOpera = MsgBoxOpera.Idle;
    /// <summary>
    /// True from the moment a press of Escape is reported until the key is seen not held.
    /// </summary>
    private static bool m_lockEsscape;
    /// <summary>
    /// Ignores the point it is given, so an active box covers the whole screen. It reads g_instance
    /// at each call rather than capturing one component, so it answers false once the instance is
    /// gone or its box is hidden.
    /// </summary>
    private static readonly Func<Vector2, bool> BackdropCovers = _ => g_instance.IsAlive() && g_instance!.Box?.ActiveInTree == true;

    private SceneObject? ui_msg_box;
    private SceneObject? m_wait_box;
    private CText? mLable_msg;
    private CButton? mBtn_C, mBtn_L, mBtn_R;
    private CText? mLable_btn_C, mLable_btn_L, mLable_btn_R;

    public static MsgBoxOpera State => mMsgBoxOpera;

    /// <summary>The box object once built; null before.</summary>
    public SceneObject? Box => ui_msg_box.IsAlive() ? ui_msg_box : null;

    public CText? MessageText => mLable_msg;
    public CButton? CentreButton => mBtn_C;
    public CButton? LeftButton => mBtn_L;
    public CButton? RightButton => mBtn_R;

    /// <summary>The one message box; made under the root object on first use.</summary>
    public static CMessageBox getInstance()
    {
        // Tests for a live component, not just a non-null one, so a destroyed instance is replaced
        // on the next call.
        if (g_instance.IsAlive()) return g_instance!;
        var obj = new SceneObject("CMessageBox");
        CRoot.AddChild(obj);
        return obj.Add<CMessageBox>();
    }

    /// <summary>Makes the message box the core's and the updater's, so their boxes show on screen.</summary>
    public static void Install()
    {
        var box = getInstance();
        CoreServices.MessageBox = box;
        UpdateServices.MessageBox = box;
    }

    /// <summary>Forgets the queue, the state and the instance (a fresh engine).</summary>
    public static void ResetAll()
    {
        clear();
        mMsgBoxOpera = MsgBoxOpera.Idle;
        m_lockEsscape = false;
        g_instance = null;
    }

    protected override void Awake()
    {
        g_instance = this;
        WidgetCamera.AddCover(BackdropCovers);
    }

    protected override void OnDestroyed()
    {
        // Only the registered instance clears the field, so the late end of an older component
        // can't unregister a newer one.
        if (ReferenceEquals(g_instance, this)) g_instance = null;
    }

    // ---- queue and show at once ----

    public static void show(string info) => show(info, "OK", "net", "");
    public static void show(string info, string btninfo) => show(info, btninfo, "net", "");
    public static void show(string info, string btninfo, string str_Msg_Receiver) => show(info, btninfo, str_Msg_Receiver, "");

    /// <summary>
    /// The last argument becomes the event ID and the second the label. The shorter overloads end
    /// here with an empty ID and, unless told otherwise, the receiver "net".
    /// </summary>
    public static void show(string info, string btninfo, string str_Msg_Receiver, string str_Msg_funcName) =>
        AddToList(OneButton(info, new BtnInfo(null, str_Msg_Receiver, btninfo, str_Msg_funcName)), true);

    public static void show(string info, string btninfo, Action? e) =>
        AddToList(OneButton(info, new BtnInfo(e, "", btninfo, "")), true);

    public static void show_wait_box(string info) => show(info, "", "net", "");

    /// <summary>
    /// Both buttons share one receiver, which tells them apart by event ID alone.
    /// </summary>
    public static void showLR(string info, string L_msg, string R_msg, string receiver, string L_eventID, string R_eventID) =>
        AddToList(TwoButtons(info, new BtnInfo(null, receiver, L_msg, L_eventID), new BtnInfo(null, receiver, R_msg, R_eventID)), true);

    public static void showLR(string info, string L_msg, string R_msg, Action? L_e, Action? R_e) =>
        AddToList(TwoButtons(info, new BtnInfo(L_e, "", L_msg, ""), new BtnInfo(R_e, "", R_msg, "")), true);

    /// <summary>
    /// Implemented explicitly because the static method of the same signature can't satisfy an
    /// interface member; the call binds to that static one.
    /// </summary>
    void IMessageBoxService.show_error_box(string btninfo, string receiver, string funcName) => show_error_box(btninfo, receiver, funcName);

    public static void show_error_box(string btninfo, string str_Msg_Receiver, string str_Msg_funcName) =>
        show(GlobalLanguage.LAN_ERROR_Script_Exception, btninfo, str_Msg_Receiver, str_Msg_funcName);

    public void showMessageBox(string info, string btninfo, Action? e) => show(info, btninfo, e);

    void IUpdateMessageBox.show(string info, string btninfo, Action onClick) => show(info, btninfo, onClick);

    void IUpdateMessageBox.showLR(string info, string leftBtn, string rightBtn, Action onLeft, Action onRight) =>
        showLR(info, leftBtn, rightBtn, onLeft, onRight);

    // ---- queue behind the current message ----

    public static void addShowList(string info, string btninfo, Action? e) =>
        AddToList(OneButton(info, new BtnInfo(e, "", btninfo, "")), false);

    /// <summary>A one-button message; the receiver comes before the label here.</summary>
    public static void addShowList(string info, string str_Msg_Receiver, string btninfo, string str_Msg_funcName) =>
        AddToList(OneButton(info, new BtnInfo(null, str_Msg_Receiver, btninfo, str_Msg_funcName)), false);

    public static void addShowLRList(string info, string L_msg, string R_msg, string receiver, string L_eventID, string R_eventID) =>
        AddToList(TwoButtons(info, new BtnInfo(null, receiver, L_msg, L_eventID), new BtnInfo(null, receiver, R_msg, R_eventID)), false);

    public static void addShowLRList(string info, string L_msg, string R_msg, Action? L_e, Action? R_e) =>
        AddToList(TwoButtons(info, new BtnInfo(L_e, "", L_msg, ""), new BtnInfo(R_e, "", R_msg, "")), false);

    // ---- closing ----

    public static void close() => mMsgBoxOpera = MsgBoxOpera.Close;

    public void closeMessageBox() => close();

    public static void clear()
    {
        lock (mlstMsgBoxNode) mlstMsgBoxNode.Clear();
    }

    /// <summary>
    /// Emptying the queue as well means no waiting message follows once the box is hidden; close
    /// alone would let the next one appear.
    /// </summary>
    public static void clearAndclose()
    {
        clear();
        close();
    }

    /// <summary>Shows a one-button message at once, bypassing the queue and the state.</summary>
    public void showLuaOneButtonMessage(string strInfo, string strBtnInfo, string strReceiver, Action? callback)
    {
        // Builds the box on demand, since this may run before the first frame step; if the
        // template can't be loaded the message is dropped.
        if (!Box.IsAlive()) BuildBox();
        if (!Box.IsAlive()) return;
        ui_msg_box!.Active = true;
        SetMessage(strInfo);
        ShowButtons(centre: true);
        // The event ID is empty, so a receiver that is an object's name gets nothing, while "net"
        // and "main" are still passed the empty ID. The press goes through OnButton, so the usual
        // Close step hides the box.
        Wire(mBtn_C, mLable_btn_C, new BtnInfo(callback, strReceiver, strBtnInfo, ""));
    }

    // ---- the per-frame step ----

    protected override void OnFrame()
    {
        // Tried again each frame until it succeeds, and once more if the box object is destroyed
        // later.
        if (!Box.IsAlive()) BuildBox();
        WatchBackKey();
        StepState();
    }

    /// <summary>
    /// Type 1 leaves the side buttons at their default, whose strings are null; ShowNode doesn't
    /// wire them for this type.
    /// </summary>
    private static MessageBoxNode OneButton(string info, BtnInfo centre) => new(1, info ?? "", centre, default, default);

    private static MessageBoxNode TwoButtons(string info, BtnInfo left, BtnInfo right) => new(2, info ?? "", default, left, right);

    /// <summary>
    /// With clearFirst the waiting messages are dropped and Open makes the next step replace even a
    /// message on screen. Without it the state is untouched: in Idle the node is taken on the next
    /// step, in Show it waits until the current message is closed.
    /// </summary>
    private static void AddToList(MessageBoxNode node, bool clearFirst)
    {
        lock (mlstMsgBoxNode)
        {
            if (clearFirst) mlstMsgBoxNode.Clear();
            mlstMsgBoxNode.Add(node);
            // Inside the lock: the frame step takes a message and sets Show under it, so a replacing
            // request from another thread can never land its Open after that Show.
            if (clearFirst) mMsgBoxOpera = MsgBoxOpera.Open;
        }
    }

    private void BuildBox()
    {
        var template = BuiltinResources.Load<SceneObject>(TemplateName);
        if (template is null) return;
        var canvas = SceneObject.FindByName(CanvasName, includeInactive: true);
        // Without the canvas the copy is made with a null parent, and building goes on.
        var box = ObjectCopier.Copy(template, canvas?.Transform);
        box.Name = TemplateName;
        box.Transform.LocalScale = Vector3.One;
        box.Transform.LocalPosition = Vector3.Zero;

        mBtn_C = Child<CButton>(box, "btn");
        mLable_btn_C = Child<CText>(box, "btn/info");
        mBtn_L = Child<CButton>(box, "btnL");
        mLable_btn_L = Child<CText>(box, "btnL/info");
        mBtn_R = Child<CButton>(box, "btnR");
        mLable_btn_R = Child<CText>(box, "btnR/info");
        ShowButtons(centre: false, sides: false);
        mLable_msg = Child<CText>(box, "info");
        m_wait_box = box.Transform.FindChild("wait")?.Owner;
        m_wait_box?.Active = false;

        box.Active = false;
        // Assigned last, so Box stays null until the children are looked up and the box is hidden.
        ui_msg_box = box;
    }

    /// <summary>
    /// Gives null when the path or the component is missing; the code that uses these fields checks
    /// for null, so a template lacking a part still shows the rest.
    /// </summary>
    private static T? Child<T>(SceneObject box, string path) where T : Component =>
        box.Transform.FindChild(path)?.Owner.Get<T>();

    private static void WatchBackKey()
    {
        // The lock lets one press through: it is set here, holds while the key stays down and is
        // freed below once the key is up. This runs whether or not a message is showing.
        if (Input.WasPressed(Key.Escape) && !m_lockEsscape)
        {
            m_lockEsscape = true;
            ScriptServices.NetworkMonitor?.callLuaFunc(BackEvent, "wait", 0);
            CUICameraTools.clearTouch();
        }
        if (!Input.IsHeld(Key.Escape)) m_lockEsscape = false;
    }

    private void StepState()
    {
        // Show has no case, so a message stays until a button, close or a replacing request
        // changes the state. With A and B queued: one step shows A, a press sets Close, the next
        // step hides the box and sets Idle, and the one after shows B.
        switch (mMsgBoxOpera)
        {
            case MsgBoxOpera.Close:
                ui_msg_box?.Active = false;
                mMsgBoxOpera = MsgBoxOpera.Idle;
                break;
            case MsgBoxOpera.Idle:
            case MsgBoxOpera.Open:
                // Leaves before taking a node, so messages requested before the box exists wait in
                // the queue instead of being lost.
                if (!Box.IsAlive()) return;
                MessageBoxNode node;
                lock (mlstMsgBoxNode)
                {
                    // An empty queue leaves the state as it is; Idle and Open both look again next
                    // frame.
                    if (mlstMsgBoxNode.Count == 0) return;
                    mMsgBoxOpera = MsgBoxOpera.Show;
                    node = mlstMsgBoxNode[0];
                    mlstMsgBoxNode.RemoveAt(0);
                }
                // Runs after the lock is released, so threads adding messages don't wait for the
                // scene work.
                ShowNode(node);
                break;
        }
    }

    private void ShowNode(MessageBoxNode node)
    {
        ui_msg_box!.Active = true;
        SetMessage(node.msg);
        if (node.type == 1)
        {
            ShowButtons(centre: true);
            Wire(mBtn_C, mLable_btn_C, node.btn_info_C);
        }
        else if (node.type == 2)
        {
            // Hides the centre button too, as the same box is reused and the last message may have
            // shown it.
            ShowButtons(centre: false, sides: true);
            Wire(mBtn_L, mLable_btn_L, node.btn_info_L);
            Wire(mBtn_R, mLable_btn_R, node.btn_info_R);
        }
        else ShowButtons(centre: false);
    }

    private void SetMessage(string msg)
    {
        if (mLable_msg is not null) mLable_msg.text = msg;
    }

    private void ShowButtons(bool centre, bool sides = false)
    {
        mBtn_C?.Owner.Active = centre;
        mBtn_L?.Owner.Active = sides;
        mBtn_R?.Owner.Active = sides;
    }

    private static void Wire(CButton? button, CText? label, BtnInfo info)
    {
        if (label is not null) label.text = info.msg ?? "";
        if (button is null) return;
        // The buttons outlive each message; without this, a press would also run the handlers of
        // earlier messages.
        button.RemoveAllClickListeners();
        button.AddClickListener(() => OnButton(info));
    }

    private static void OnButton(BtnInfo info)
    {
        try
        {
            Send(info);
            info.callback?.Invoke();
        }
        finally
        {
            // Closes even when the event or the callback throws, so a failing handler can't leave
            // the modal box up. If the callback calls show, this Close overwrites its Open, but
            // the new node is still queued: the box hides on one step and Idle takes the node on
            // the next.
            close();
        }
    }

    private static void Send(BtnInfo info)
    {
        // A button with only a callback has an empty receiver and sends nothing.
        if (string.IsNullOrEmpty(info.receiver)) return;
        var eventID = info.eventID ?? "";
        switch (info.receiver)
        {
            case "net":
                CMessageTranslator.getInstance().passToNet(eventID, null);
                break;
            case "main":
                CMessageTranslator.getInstance().passToMainDirect(eventID, null);
                break;
            default:
                // For any other receiver the event ID is the message sent to the object of that
                // name, so an empty ID, or no such object, means nothing is sent.
                if (eventID.Length == 0) return;
                SceneObject.FindByName(info.receiver)?.SendMessage(eventID);
                break;
        }
    }
}
