using System.Numerics;
using Zembo.Engine.Core;

namespace Zembo.Engine.UI;

/// <summary>
/// The visible UI of a world as a flat list in drawing order, rebuilt by <see cref="Build"/> and then
/// read by the renderer and by pointer raycasts. Order: root canvases by <see cref="Canvas.SortingOrder"/>
/// (ties in hierarchy order), nested canvases with <see cref="Canvas.OverrideSorting"/> sorted among them
/// (outside the masks above them), child order inside a canvas. Canvas-group alpha multiplies down. Only active objects and enabled graphics under a canvas appear.
/// The lists are kept between builds, so a frame whose UI has not grown allocates nothing.
/// </summary>
public sealed class UiDrawList
{
    private struct Branch
    {
        public Matrix3x2 Matrix;
        public RectF Rect;
        public float Alpha;
        public RectF? Clip;
        public bool Blocks;
        public bool Interactable;
        public int Group;
    }

    private struct Group
    {
        public int Order;
        public Canvas Root;
        public float Scale;
        public int Count;
        public int Start;
    }

    private readonly Dictionary<Graphic, Color> _tints = new(ReferenceEqualityComparer.Instance);
    private UiDrawItem[] _visited = new UiDrawItem[64];
    private int[] _groupOfVisited = new int[64];
    private UiDrawItem[] _items = new UiDrawItem[64];
    private Group[] _groups = new Group[8];
    private int[] _groupRank = new int[8];
    private int _visitedCount;
    private int _groupCount;
    private int _count;
    private Graphic? _caretGraphic;
    private int _caretIndex;
    private (int Start, int Length) _selection;

    public UiDrawList(World world) => World = world;

    public World World { get; }

    public int Count => _count;

    /// <summary>The items of the last build, back to front.</summary>
    public ReadOnlySpan<UiDrawItem> Items => _items.AsSpan(0, _count);

    public ref readonly UiDrawItem this[int index]
    {
        get
        {
            if ((uint)index >= (uint)_count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref _items[index];
        }
    }

    /// <summary>Walks the world's objects and refills the list.</summary>
    public void Build()
    {
        _visitedCount = 0;
        _groupCount = 0;
        _tints.Clear();
        _caretGraphic = null;
        var top = new Branch { Matrix = Matrix3x2.Identity, Alpha = 1, Blocks = true, Interactable = true, Group = -1 };
        var roots = World.Roots;
        for (var i = 0; i < roots.Count; i++) Visit(roots[i], in top);
        Sort();
        ApplyTints();
        MarkCaret();
    }

    /// <summary>The top-most raycast target under a canvas point (masks and canvas groups respected), or none.</summary>
    public Graphic? Raycast(Vector2 canvasPoint)
    {
        var i = RaycastIndex(canvasPoint);
        return i < 0 ? null : _items[i].Graphic;
    }

    /// <summary>Index of the top-most raycast target under a canvas point; -1 when there is none.</summary>
    public int RaycastIndex(Vector2 canvasPoint)
    {
        for (var i = _count - 1; i >= 0; i--)
        {
            ref readonly var item = ref _items[i];
            if (item.Raycastable && item.Contains(canvasPoint)) return i;
        }
        return -1;
    }

    /// <summary>Whether the item's canvas groups let it be used (buttons under a non-interactable group ignore presses).</summary>
    public bool IsInteractable(int index) => this[index].Interactable;

    private void Visit(SceneObject o, in Branch parent)
    {
        if (!o.ActiveInHierarchy || o.IsDestroying) return;
        var t = o.Transform;
        var branch = parent;

        Canvas? canvas = null;
        Button? button = null;
        InputField? input = null;
        var mask = false;
        var components = o.ComponentSpan;
        var graphics = false;
        for (var i = 0; i < components.Length; i++)
        {
            var c = components[i];
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case Canvas cv: canvas ??= cv; break;
                case CanvasGroup g:
                    branch.Alpha *= g.Alpha;
                    branch.Blocks &= g.BlocksRaycasts;
                    branch.Interactable &= g.Interactable;
                    break;
                case RectMask: mask = true; break;
                case Button b: button ??= b; break;
                case InputField f: input ??= f; break;
                case Graphic: graphics = true; break;
            }
        }

        if (canvas != null && parent.Group < 0)
        {
            // A root canvas covers its reference area centred on the origin, whatever lies above it.
            branch.Matrix = Matrix3x2.Identity;
            branch.Rect = new RectF(-canvas.ReferenceResolution.X / 2, -canvas.ReferenceResolution.Y / 2, canvas.ReferenceResolution.X, canvas.ReferenceResolution.Y);
            var mapping = new CanvasMapping(new Vector2(World.ScreenSize.Width, World.ScreenSize.Height), canvas.ReferenceResolution);
            branch.Group = AddGroup(canvas.SortingOrder, canvas, mapping.Scale);
        }
        else if (parent.Group >= 0)
        {
            branch.Rect = t.RectOfSize(t.SizeWithin(new Vector2(parent.Rect.Width, parent.Rect.Height)));
            branch.Matrix = t.LocalMatrixWithin(parent.Rect) * parent.Matrix;
            if (canvas is { OverrideSorting: true })
            {
                // A canvas of its own (a pop-up, an open drop-down list) is not cut by the masks it sits in.
                branch.Group = AddGroup(canvas.SortingOrder, _groups[parent.Group].Root, _groups[parent.Group].Scale);
                branch.Clip = null;
            }
        }

        if (branch.Group >= 0)
        {
            if (button != null) RecordTint(button, o, branch.Interactable);
            if (input is { IsFocused: true, TextComponent: { } caretText })
            {
                _caretGraphic = caretText;
                _caretIndex = input.CaretPosition;
                _selection = input.Selection;
            }
            if (graphics)
            {
                for (var i = 0; i < components.Length; i++)
                    if (components[i] is Graphic g && g.IsActiveAndEnabled) Emit(o, g, in branch);
            }
            // A mask cuts what lies under it, not its own graphic.
            if (mask)
            {
                var bounds = branch.Rect.TransformBounds(branch.Matrix);
                branch.Clip = branch.Clip is { } outer ? RectF.Intersection(outer, bounds) : bounds;
            }
        }

        foreach (var child in o.ChildSpan) Visit(child, in branch);
    }

    private void RecordTint(Button button, SceneObject o, bool groupInteractable)
    {
        var target = button.TargetGraphic ?? o.GetComponent<Graphic>();
        if (target == null) return;
        if (!button.Interactable || !groupInteractable) _tints[target] = button.DisabledTint;
        else if (button.IsPressed) _tints[target] = button.PressedTint;
        else if (!button.IsArmed) _tints[target] = Color.Lerp(button.DisabledTint, Color.White, button.ArmProgress);
    }

    private void Emit(SceneObject o, Graphic g, in Branch branch)
    {
        if (_visitedCount == _visited.Length)
        {
            Array.Resize(ref _visited, _visited.Length * 2);
            Array.Resize(ref _groupOfVisited, _visited.Length);
        }
        var colour = g.Color;
        ref var group = ref _groups[branch.Group];
        _groupOfVisited[_visitedCount] = branch.Group;
        _visited[_visitedCount++] = new UiDrawItem
        {
            Object = o,
            Graphic = g,
            Transform = branch.Matrix,
            LocalRect = branch.Rect,
            Color = colour with { A = colour.A * branch.Alpha },
            Clip = branch.Clip,
            Caret = -1,
            Canvas = group.Root,
            CanvasScale = group.Scale,
            Raycastable = g.RaycastTarget && branch.Blocks,
            Interactable = branch.Interactable,
        };
        group.Count++;
    }

    private int AddGroup(int order, Canvas root, float scale)
    {
        if (_groupCount == _groups.Length)
        {
            Array.Resize(ref _groups, _groups.Length * 2);
            Array.Resize(ref _groupRank, _groups.Length);
        }
        _groups[_groupCount] = new Group { Order = order, Root = root, Scale = scale };
        return _groupCount++;
    }

    // Items were collected in hierarchy order; lay the groups out by sorting order (stable), then
    // copy each item to its group's place, which keeps child order inside every group.
    private void Sort()
    {
        for (var i = 0; i < _groupCount; i++)
        {
            var j = i;
            while (j > 0 && _groups[_groupRank[j - 1]].Order > _groups[i].Order)
            {
                _groupRank[j] = _groupRank[j - 1];
                j--;
            }
            _groupRank[j] = i;
        }
        var start = 0;
        for (var r = 0; r < _groupCount; r++)
        {
            ref var g = ref _groups[_groupRank[r]];
            g.Start = start;
            start += g.Count;
            g.Count = 0;
        }
        if (_items.Length < _visitedCount) _items = new UiDrawItem[_visited.Length];
        for (var i = 0; i < _visitedCount; i++)
        {
            ref var g = ref _groups[_groupOfVisited[i]];
            _items[g.Start + g.Count++] = _visited[i];
        }
        // Drop references from the tail so destroyed objects are not kept alive by the list.
        if (_count > _visitedCount) Array.Clear(_items, _visitedCount, _count - _visitedCount);
        Array.Clear(_visited, 0, _visitedCount);
        _count = _visitedCount;
    }

    // After the walk, because a button may target a graphic drawn before the button itself.
    private void ApplyTints()
    {
        if (_tints.Count == 0) return;
        for (var i = 0; i < _count; i++)
        {
            ref var item = ref _items[i];
            if (_tints.TryGetValue(item.Graphic, out var tint)) item.Color = Multiply(item.Color, tint);
        }
    }

    private void MarkCaret()
    {
        if (_caretGraphic == null) return;
        for (var i = 0; i < _count; i++)
        {
            if (!ReferenceEquals(_items[i].Graphic, _caretGraphic)) continue;
            var length = _caretGraphic is Text text ? text.Value.Length : 0;
            _items[i].Caret = Math.Clamp(_caretIndex, 0, length);
            _items[i].SelectionStart = Math.Clamp(_selection.Start, 0, length);
            _items[i].SelectionLength = Math.Clamp(_selection.Length, 0, length - _items[i].SelectionStart);
            return;
        }
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
