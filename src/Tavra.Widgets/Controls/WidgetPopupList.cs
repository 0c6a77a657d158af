namespace Tavra.Widgets;

/// <summary>
/// A control that opens a list of choices below itself when clicked: each item a label on a row of
/// <see cref="ItemHeight"/>, drawn by a panel of its own above the screen's others; pressing an item
/// chooses it and closes the list. <see cref="ItemData"/> holds a value for each item.
/// </summary>
public class WidgetPopupList : InteractiveWidget
{
    private SceneObject? open;
    private string value = "";

    public List<string> Items { get; } = new();

    /// <summary>A value for each item, by position (may be shorter than <see cref="Items"/>).</summary>
    public List<object?> ItemData { get; } = new();

    public IGlyphFont? Font { get; set; }
    public int FontSize { get; set; } = 20;
    public WidgetAtlas? Atlas { get; set; }
    public string BackgroundSprite { get; set; } = "";
    public Color TextColor { get; set; } = Color.White;
    public Color BackgroundColor { get; set; } = Color.White;
    public int ItemHeight { get; set; } = 30;
    public int ListWidth { get; set; } = 200;

    /// <summary>Depth of the list's own panel (above the screen's panels).</summary>
    public int ListDepth { get; set; } = 1000;

    /// <summary>The label that shows the chosen item, when set.</summary>
    public WidgetLabel? ValueLabel { get; set; }

    public List<Action> ChangeListeners { get; } = new();
    public static WidgetPopupList? Current { get; private set; }

    public bool IsOpen => open.IsAlive();

    /// <summary>The open list's object, while open.</summary>
    public SceneObject? OpenList => IsOpen ? open : null;

    public string Value
    {
        get => value;
        set
        {
            value ??= "";
            if (value == this.value) return;
            this.value = value;
            if (ValueLabel is not null) ValueLabel.Text = value;
            WidgetPopupList? before = Current;
            Current = this;
            try
            {
                WidgetHandlers.RunEach(ChangeListeners);
            }
            finally { Current = before; }
        }
    }

    /// <summary>The data of the chosen item, or none.</summary>
    public object? Data
    {
        get
        {
            int i = Items.IndexOf(value);
            return i >= 0 && i < ItemData.Count ? ItemData[i] : null;
        }
    }

    public override void OnClick()
    {
        if (IsOpen) Close();
        else Open();
    }

    public void Open()
    {
        Close();
        var list = new SceneObject("Drop-down List") { Layer = Owner.Layer };
        list.Transform.SetParent(Transform, false);
        var r = Owner.Get<Widget>()?.LocalRect ?? new Rect(0, 0, ListWidth, ItemHeight);
        list.Transform.LocalPosition = new Vector3(r.XMin, r.YMin, 0);
        list.Add<WidgetPanel>().Depth = ListDepth;

        var back = list.Add<WidgetSprite>();
        back.Pivot = WidgetPivot.TopLeft;
        back.Atlas = Atlas;
        back.SpriteName = BackgroundSprite;
        back.Kind = SpriteKind.Sliced;
        back.Color = BackgroundColor;
        back.Width = ListWidth;
        back.Height = ItemHeight * Math.Max(1, Items.Count);

        for (int i = 0; i < Items.Count; i++)
        {
            var row = new SceneObject("Item " + i) { Layer = Owner.Layer };
            row.Transform.SetParent(list.Transform, false);
            row.Transform.LocalPosition = new Vector3(0, -i * ItemHeight, 0);
            var label = row.Add<WidgetLabel>();
            label.Pivot = WidgetPivot.TopLeft;
            label.Width = ListWidth;
            label.Height = ItemHeight;
            label.Depth = 1;
            label.Font = Font;
            label.FontSize = FontSize;
            label.Color = TextColor;
            label.Overflow = LabelOverflow.ClampContent;
            label.Text = Items[i];
            row.Add<BoxCollider>();
            label.AutoResizeCollider = true;
            label.ResizeCollider();
            row.Add<PopupItem>().Setup(this, i);
        }
        open = list;
    }

    public void Close()
    {
        if (open.IsAlive()) open!.DestroyNow();
        open = null;
    }

    /// <summary>An item was pressed: it becomes the value and the list closes.</summary>
    public virtual void OnItemPressed(int index)
    {
        if (index >= 0 && index < Items.Count) Value = Items[index];
        Close();
    }

    protected override void OnDisabled() => Close();
}
