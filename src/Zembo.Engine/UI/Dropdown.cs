using System.Numerics;
using Zembo.Engine.Core;

namespace Zembo.Engine.UI;

/// <summary>
/// A choice among options: the caption shows the chosen one; a click opens the list. The open list
/// is made of ordinary UI objects (a canvas over everything, one button per option, and a blocker
/// behind it that closes the list when pressed), so it is drawn and clicked like any other UI.
/// </summary>
public sealed class Dropdown : Component
{
    /// <summary>Sorting orders of the open list and of the blocker behind it: above all other UI.</summary>
    public const int ListSortingOrder = 30000;

    private int _value;
    private SceneObject? _list;
    private SceneObject? _blocker;

    public sealed class OptionData
    {
        public string Text = "";
        public Zembo.Engine.Resources.Sprite? Image;
    }

    public bool Interactable = true;
    public Text? CaptionText;
    public List<OptionData> Options = [];

    /// <summary>Height of one option row in the open list, in UI units; 0 takes the drop-down's own height.</summary>
    public float ItemHeight;
    public Color ListColor = Color.White;
    public Color SelectedColor = new(0.85f, 0.85f, 0.85f, 1f);
    public Color ItemTextColor = Color.Black;

    public UiEvent<int> OnValueChanged { get; } = new();

    /// <summary>True while the option list is open; setting it opens or closes the list.</summary>
    public bool IsExpanded
    {
        get => _list is { IsDestroying: false };
        set
        {
            if (value) Show();
            else Hide();
        }
    }

    public int Value
    {
        get => _value;
        set
        {
            var v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (v == _value) { RefreshShownValue(); return; }
            _value = v;
            RefreshShownValue();
            OnValueChanged.Invoke(v);
        }
    }

    public void RefreshShownValue()
    {
        if (CaptionText != null) CaptionText.Value = Options.Count > _value ? Options[_value].Text : "";
    }

    /// <summary>The open list's object, for tests and styling; none while closed.</summary>
    public SceneObject? ListObject => IsExpanded ? _list : null;

    /// <summary>Opens the option list under the drop-down (nothing happens outside a canvas or without options).</summary>
    public void Show()
    {
        if (IsExpanded || Options.Count == 0 || !SceneObject.ActiveInHierarchy) return;
        var root = Canvas.RootOf(SceneObject);
        if (root == null) return;

        _blocker = new SceneObject(World, "Blocker", root.SceneObject);
        _blocker.Transform.StretchToParent();
        AddSortingCanvas(_blocker, ListSortingOrder - 1);
        _blocker.AddComponent<Image>().Color = Color.Clear;
        _blocker.AddComponent<Button>().OnClick.AddListener(Hide);

        var rowHeight = RowHeight;
        _list = new SceneObject(World, "Dropdown List", SceneObject);
        var t = _list.Transform;
        t.AnchorMin = new Vector2(0, 0);
        t.AnchorMax = new Vector2(1, 0);
        t.Pivot = new Vector2(0.5f, 1);
        t.AnchoredPosition = Vector2.Zero;
        t.SizeDelta = new Vector2(0, rowHeight * Options.Count);
        AddSortingCanvas(_list, ListSortingOrder);
        _list.AddComponent<Image>().Color = ListColor;
        _list.AddComponent<DropdownList>().Owner = this;
        for (var i = 0; i < Options.Count; i++) AddItem(_list, i, rowHeight);
    }

    /// <summary>Closes the option list, if open.</summary>
    public void Hide()
    {
        _list?.Destroy();
        _blocker?.Destroy();
        _list = null;
        _blocker = null;
    }

    protected override void OnDisable() => Hide();

    private float RowHeight => ItemHeight > 0 ? ItemHeight : Math.Max(1, Transform.Size.Y);

    private void AddItem(SceneObject list, int index, float rowHeight)
    {
        var item = new SceneObject(World, $"Item {index}: {Options[index].Text}", list);
        var t = item.Transform;
        t.AnchorMin = new Vector2(0, 1);
        t.AnchorMax = new Vector2(1, 1);
        t.Pivot = new Vector2(0.5f, 1);
        t.AnchoredPosition = new Vector2(0, -index * rowHeight);
        t.SizeDelta = new Vector2(0, rowHeight);
        item.AddComponent<Image>().Color = index == _value ? SelectedColor : Color.Clear;
        item.AddComponent<Button>().OnClick.AddListener(() => Select(index));

        var label = new SceneObject(World, "Item Label", item);
        label.Transform.StretchToParent();
        label.Transform.SizeDelta = new Vector2(-40, 0);
        var text = label.AddComponent<Text>();
        text.Value = Options[index].Text;
        text.Alignment = TextAnchor.MiddleLeft;
        text.FontSize = CaptionText?.FontSize ?? 36;
        text.Color = ItemTextColor;
        text.RaycastTarget = false;
    }

    private void Select(int index)
    {
        Hide();
        Value = index;
    }

    private static void AddSortingCanvas(SceneObject o, int order)
    {
        var c = o.AddComponent<Canvas>();
        c.OverrideSorting = true;
        c.SortingOrder = order;
    }
}

/// <summary>The open option list of a <see cref="Dropdown"/>; Esc closes it.</summary>
public sealed class DropdownList : Component, IBackHandler
{
    public Dropdown? Owner;

    public void OnBack() => Owner?.Hide();
}
