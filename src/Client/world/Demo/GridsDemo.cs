using Client.Core;
using Client.Resources;
using Client.Script;
using Client.UI;
using Tavra;
using Tavra.Canvas;

namespace Client.World;

/// <summary>
/// The world demo's grids part (key G): the battle grid snapped to the scene's "battleGrid" marker nearer the
/// centre avatar, its cells drawn as discs (blue [0, 0], green side A, red side B) with an avatar on A[0, 1]
/// and one on B[0, 1] facing each other; the battle field "obj_bf_demo" with white discs on its nodes; the
/// deployment board at the lower left, seen by its own camera (units are dragged between its cells, and the
/// demo moves them as the network script would); the small map at the upper right with the own marker, an
/// icon at the jump point's start and the dots of the follower's walk; and an avatar taking jump point 1
/// again each time it lands.
/// </summary>
public sealed class GridsDemo : Component
{
    public const string PartName = "grids";
    public const string SceneRootPath = "sce_world";
    public const string CanvasPath = "world_ui";
    public const string FieldAsset = "obj_bf_demo";
    public const string UnitAsset = "obj_unit_demo";
    public const string MapView = "ui_small_map";
    public const string MapControlPath = "map";
    public const string MapPicturePath = "map/picture";
    public const string MapIcon = "ui_map_icon";
    public const int JumpPointId = 1;
    public const string JumperId = "grids_jumper";
    public const string JumpActions = "run,attack";
    public const float GridPitch = 1f;
    public const float GridHalfDistance = 1.5f;
    public const float DiscSize = 0.7f;
    public const float NodeDiscSize = 0.45f;
    public static readonly Vector3 FieldPlace = new(4.8f, 0f, 5.2f);
    public const float FollowerSpeed = 1.2f;
    public static readonly Vector3 WalkTo = new(0f, 0f, -10f);
    public static readonly Vector3 BoardPlace = new(6000f, 0f, 0f);
    public static readonly Vector3 BoardCameraOffset = new(0f, 6f, -5f);
    public static readonly Vector3 MapCameraPlace = new(0f, 50f, 0f);
    public const float MapCameraSize = 20f;
    public const int MapPictureHeight = 400;
    /// <summary>The board's frame on the screen, in pixels from the lower left.</summary>
    public static readonly Rect BoardScreen = new(16f, 16f, 320f, 264f);
    public static readonly Vector2 MapCorner = new(-16f, -16f);

    public static readonly Color OriginCell = new(0.1f, 0.3f, 1f);
    public static readonly Color SideACell = new(0.1f, 0.95f, 0.2f);
    public static readonly Color SideBCell = new(1f, 0.15f, 0.1f);
    public static readonly Color FieldNode = new(1f, 1f, 1f);

    public static readonly WorldDemoPart Part = new(PartName, Key.G, "grids: battle grid, deployment board, small map, jump point",
        demo => demo.Made("grids_demo").Add<GridsDemo>().Begin(demo), demo => Current?.End());

    public static GridsDemo? Current { get; private set; }

    public CBattleGrid? Grid { get; private set; }
    public CBattleGridField? Field { get; private set; }
    public CAvatar? SideAAvatar { get; private set; }
    public CAvatar? SideBAvatar { get; private set; }
    public CAvatar? Jumper { get; private set; }
    public CDeploymentGrid? Board { get; private set; }
    public Camera? BoardCamera { get; private set; }
    public CSmallMap? Map { get; private set; }
    public CRefreshItem? Icon { get; private set; }
    public bool PathDrawn { get; private set; }
    /// <summary>The discs of side A and side B by cell index, and of the field's nodes.</summary>
    public readonly List<SceneObject> ADiscs = new(), BDiscs = new(), NodeDiscs = new();

    private readonly List<SceneObject> _made = new();
    private readonly List<SceneObject> _pooled = new();
    private SceneObject? _mapObject;
    private Camera? _mapCamera;
    private RenderTexture? _mapTexture;
    private BoardMessages? _messages;
    private bool _walkAsked;
    private Vector3 _walkFrom;

    private GridsDemo Begin(WorldDemo demo)
    {
        Current = this;
        var centre = demo.CentreAvatar?.Transform.Position ?? Vector3.Zero;
        MakeBattleGrid(centre);
        MakeField();
        MakeBoard();
        MakeMap();
        StartWalk(centre);
        Jumper = Avatar(WorldDemo.Player, JumpStart(), Vector3.Zero);
        Jump();
        return this;
    }

    // ---- battle grid and field ----

    private void MakeBattleGrid(Vector3 centre)
    {
        Grid = CBattleGrid.getInstance();
        // A script sets the battle's pitch before it lays the grid out; the demo's is tighter than the default.
        Grid.m_unitSize = GridPitch;
        Grid.m_halfDisance = GridHalfDistance;
        Grid.loadGridInScene(SceneObject.FindByPath(SceneRootPath));
        Grid.moveToLocalGrid(centre);
        var cells = Grid.PosGroudA;
        int n = cells.GetLength(0);
        for (int k = 0; k < n * n; k++)
        {
            ADiscs.Add(Disc("cell_a_" + k, Grid.getAPos(k), k == 0 ? OriginCell : SideACell, DiscSize));
            BDiscs.Add(Disc("cell_b_" + k, Grid.getBPos(k), k == 0 ? OriginCell : SideBCell, DiscSize));
        }
        SideAAvatar = Avatar(WorldDemo.Player, Grid.getAPos(0, 1), Grid.EularA);
        SideBAvatar = Avatar(WorldDemo.Centre, Grid.getBPos(0, 1), Grid.EularB);
    }

    private void MakeField()
    {
        var manager = CBattleGridMgr.getInstance();
        manager.loadBattleGridField(FieldAsset);
        Field = manager.getCurrentBattleGridField();
        if (Field is null) return;
        Field.Transform.Position = FieldPlace;
        foreach (var record in Field.gridFields)
            foreach (var node in record.gridNodes)
                if (node.IsAlive()) NodeDiscs.Add(Disc("node_disc", node!.Position, FieldNode, NodeDiscSize, node));
    }

    private SceneObject Disc(string name, Vector3 at, Color colour, float size, Transform? parent = null)
    {
        var disc = new SceneObject(name);
        if (parent is null) _made.Add(disc);
        disc.Transform.SetParent(parent ?? Transform, false);
        disc.Transform.Position = at + new Vector3(0f, 0.03f, 0f);
        disc.Transform.LocalScale = new Vector3(size, 1f, size);
        var renderer = disc.Add<MeshRenderer>();
        renderer.Mesh = BuiltinResources.Load<Mesh>(GridMeshes.DiscPath);
        renderer.SharedMaterial = Flat(colour);
        return disc;
    }

    private static readonly Dictionary<Color, Material> s_flat = new();

    private static Material Flat(Color colour)
    {
        if (!s_flat.TryGetValue(colour, out var material))
            // Opaque and depth-tested, so avatars standing on the cells hide them.
            s_flat[colour] = material = new Material(BuiltinShaders.UnlitColor, "grid_cell")
            {
                Color = colour, RenderQueue = 2000, DepthTest = true, DepthWrite = true,
            };
        return material;
    }

    /// <summary>An avatar from the pool, its model loaded in the background, idling at a place and facing.</summary>
    private CAvatar? Avatar(string name, Vector3 at, Vector3 euler)
    {
        var obj = CResourceManager.getInstance().loadAvatar(name);
        if (obj?.Get<CAvatar>() is not { } avatar) return null;
        _pooled.Add(obj);
        obj.Transform.Position = at;
        obj.Transform.EulerAngles = euler;
        avatar.createModel(true, "", 1);
        avatar.GenShadow();
        avatar.animationMotion.play("idle");
        return avatar;
    }

    // ---- deployment board ----

    private void MakeBoard()
    {
        var board = new SceneObject("deploy_board", active: false);
        _made.Add(board);
        board.Transform.Position = BoardPlace;
        for (int i = 0; i < 6; i++)
        {
            var cell = new SceneObject("node_" + i);
            cell.Transform.SetParent(board.Transform, false);
            cell.Transform.LocalPosition = new Vector3(1.3f * (i % 3) - 1.3f, 0f, i < 3 ? 0.7f : -0.7f);
            cell.Add<DeploymentNode>();
            cell.Add<BoxCollider>().Size = new Vector3(1.15f, 0.1f, 1.15f);
            var tile = cell.Add<MeshRenderer>();
            tile.Mesh = BuiltinResources.Load<Mesh>(GridMeshes.TilePath);
            tile.SharedMaterial = Flat(i % 2 == 0 ? new Color(0.35f, 0.42f, 0.55f) : new Color(0.28f, 0.34f, 0.46f));
        }
        Board = board.Add<CDeploymentGrid>();
        BoardCamera = new SceneObject("deploy_board_camera").Add<Camera>();
        _made.Add(BoardCamera.Owner);
        BoardCamera.Transform.Position = BoardPlace + BoardCameraOffset;
        BoardCamera.Transform.FaceToward(BoardPlace);
        BoardCamera.Orthographic = true;
        BoardCamera.OrthographicSize = 1.7f;
        BoardCamera.Depth = 2f;
        BoardCamera.ClearColor = new Color(0.14f, 0.17f, 0.24f);
        BoardCamera.Viewport = new Rect(BoardScreen.X / Application.ScreenWidth, BoardScreen.Y / Application.ScreenHeight,
            BoardScreen.Width / Application.ScreenWidth, BoardScreen.Height / Application.ScreenHeight);
        // A dragged unit stays under the finger at the board's depth.
        Board.offset = BoardCamera.Transform.Forward * BoardCameraOffset.Length;
        board.Active = true;
        Board.setCamera(BoardCamera);
        Board.initGrid();
        foreach (var index in new[] { 0, 2 })
            if (CResourceManager.getInstance().load(UnitAsset) is SceneObject unit) Board.setObjectInNode(unit, index);
        MakeBackdrop();
        // A game's network script rearranges the board after a move; the sample's has no board, so the demo
        // does it, passing every message on to whoever listened before.
        _messages = new BoardMessages(CMessageTranslator.LuaMsgDispatch, this);
        CMessageTranslator.getInstance().createLuaMsgDispatcher(_messages);
    }

    // An all but clear canvas image over the board: the orbit camera leaves touches on the UI alone.
    private void MakeBackdrop()
    {
        if (SceneObject.FindByPath(CanvasPath)?.Get<RectTransform>() is not { } canvas) return;
        var rect = new SceneObject("deploy_backdrop") { Layer = canvas.Owner.Layer }.Add<RectTransform>();
        _made.Add(rect.Owner);
        rect.SetParent(canvas, false);
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = Vector2.Zero;
        rect.SizeDelta = new Vector2(BoardScreen.Width, BoardScreen.Height);
        rect.AnchoredPosition = new Vector2(BoardScreen.X, BoardScreen.Y);
        rect.Owner.Add<CanvasImage>().Color = new Color(1f, 1f, 1f, 0.01f);
    }

    internal void OnBoardMove(int from, int to)
    {
        if (Board.IsAlive() && to >= 0) Board!.swapObjectInNode(from, to);
    }

    // ---- small map ----

    private void MakeMap()
    {
        if (SceneObject.FindByPath(CanvasPath)?.Get<RectTransform>() is not { } canvas) return;
        if (CResourceManager.getInstance().load(MapView) is not SceneObject view) return;
        _pooled.Add(view);
        _mapObject = view;
        view.Transform.SetParent(canvas, false);
        if (view.Transform is RectTransform rect) rect.AnchoredPosition = MapCorner;
        Map = view.Transform.FindChild(MapControlPath)?.Owner.Get<CSmallMap>();
        if (Map is null) return;
        Map.SetCameraData(MapCameraPlace, new Quaternion(90f, 0f, 0f, 1f), MapCameraSize);
        // The picture: what a camera posed as the projection camera sees, over the map's own shape.
        var picture = view.Transform.FindChild(MapPicturePath)?.Owner.Get<CRawImage>();
        if (picture is not null)
        {
            _mapTexture = new RenderTexture(MapPictureHeight * (int)Map.mapSize.X / Math.Max(1, (int)Map.mapSize.Y), MapPictureHeight, name: "small_map_picture");
            _mapCamera = new SceneObject("small_map_camera").Add<Camera>();
            _made.Add(_mapCamera.Owner);
            _mapCamera.Transform.Position = MapCameraPlace;
            _mapCamera.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
            _mapCamera.Orthographic = true;
            _mapCamera.OrthographicSize = MapCameraSize;
            _mapCamera.Depth = -10f;
            _mapCamera.ClearColor = new Color(0.2f, 0.24f, 0.3f);
            _mapCamera.TargetTexture = _mapTexture;
            picture.Texture = _mapTexture;
        }
        Icon = Map.AddItem(MapIcon, JumpStart());
    }

    private void StartWalk(Vector3 from)
    {
        var follower = CNavigationPath.getInstance();
        follower.setSpeed(FollowerSpeed);
        follower.setPos(from);
        _walkFrom = from;
        follower.setDestination(from, from + WalkTo);
        _walkAsked = true;
    }

    // ---- jump point ----

    private static Vector3 JumpStart() =>
        CSceneJumpPointManager.getInstance().jpDict.TryGetValue(JumpPointId, out var jp) && jp.IsAlive() ? jp.start_point : Vector3.Zero;

    private void Jump()
    {
        if (!Jumper.IsAlive()) return;
        // The jump leaves its ribbons on the hands for the scripts to take off when it is done, as the demo
        // does here before the next jump puts new ones on.
        foreach (var mark in CSceneJumpPointManager.TrailPoints)
            Jumper!.avatarMarkPoint.removeWidgetInMarkPoint(mark, CSceneJumpPointManager.TrailEffect, true);
        Jumper!.Transform.Position = JumpStart();
        CSceneJumpPointManager.getInstance().Jump(Jumper, JumpPointId, false, JumperId, JumpActions);
    }

    protected override void OnFrame()
    {
        // Drawn once the follower's path is planned.
        if (_walkAsked && !PathDrawn && Map.IsAlive() && CNavigationPath.getInstance().GetPath().Count > 1)
        {
            Map!.DrawPath();
            PathDrawn = true;
        }
        // The follower walks back and forth, so the map always shows a path.
        var follower = CNavigationPath.getInstance();
        if (PathDrawn && follower.isStop)
        {
            var at = follower.Transform.Position;
            var back = Vector3.Distance(at, _walkFrom) < 1f ? _walkFrom + WalkTo : _walkFrom;
            follower.setDestination(at, back);
            PathDrawn = false;
        }
        if (Jumper.IsAlive() && CSceneJumpPointManager.Current is { } jumps && !jumps.avaMap.ContainsKey(JumperId)) Jump();
    }

    public void End()
    {
        if (_messages is not null && ReferenceEquals(CMessageTranslator.LuaMsgDispatch, _messages))
            CMessageTranslator.getInstance().createLuaMsgDispatcher(_messages.Inner);
        _messages = null;
        if (CSceneJumpPointManager.Current is { } jumps) jumps.JumpSkip(JumperId);
        // The map goes back to the pool with its path markers hidden, to be reused with it; its picture lets go
        // of the texture the demo made.
        if (Map.IsAlive())
        {
            Map!.Release(true);
            if (_mapObject?.Transform.FindChild(MapPicturePath)?.Owner.Get<CRawImage>() is { } picture) picture.Texture = null;
        }
        CNavigationPath.getInstance().stop();
        foreach (var obj in _pooled)
        {
            if (!obj.IsAlive()) continue;
            if (obj.Get<CAvatar>() is { } avatar)
            {
                avatar.moveMotion.IsActive = true;
                avatar.DelShadow();
                avatar.reset();
            }
            CResourceManager.getInstance().recoverObject(obj);
        }
        _pooled.Clear();
        // The board's units go back to the pool with the board.
        if (Board.IsAlive())
            for (int i = 0; i < Board!.m_lstNode.Count; i++) Board.removeObjectInNode(i);
        foreach (var obj in _made)
            if (obj.IsAlive()) obj.DestroyNow();
        _made.Clear();
        foreach (var disc in NodeDiscs)
            if (disc.IsAlive()) disc.DestroyNow();
        NodeDiscs.Clear();
        ADiscs.Clear();
        BDiscs.Clear();
        _mapTexture = null;
        if (ReferenceEquals(Current, this)) Current = null;
        if (Owner.IsAlive()) Owner.Destroy();
    }

    protected override void OnDestroyed()
    {
        if (ReferenceEquals(Current, this)) Current = null;
    }

    /// <summary>Passes every message on, and moves the board's units when it hears of a drop on a cell.</summary>
    private sealed class BoardMessages(IMsgTranslator? inner, GridsDemo demo) : IMsgTranslator
    {
        public IMsgTranslator? Inner => inner;

        public void passToMain(string strID, object? param) => inner?.passToMain(strID, param);

        public void passToMainDirect(string strID, object? param) => inner?.passToMainDirect(strID, param);

        public void passToNet(string strID, object? param, int eventType)
        {
            inner?.passToNet(strID, param, eventType);
            if (demo.IsAlive() && demo.Board.IsAlive() && strID == demo.Board!.eventID && param is int[] { Length: 2 } move)
                demo.OnBoardMove(move[0], move[1]);
        }

        public void passToNetDirect(string strID, object? param) => inner?.passToNetDirect(strID, param);
    }
}
