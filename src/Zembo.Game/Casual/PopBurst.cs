using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.UI;

/// <summary>
/// The bubble pop: each child flies out from the centre (to <see cref="Spread"/> times its start offset),
/// grows or shrinks to <see cref="EndScale"/> and fades out over <see cref="Duration"/>.
/// </summary>
public sealed class PopBurst : Component
{
    public float Duration = 0.45f;
    public float Spread = 4f;
    public float EndScale = 0.3f;

    /// <summary>Scale the child named "Ring" reaches (a shock ring grows while the sparks shrink).</summary>
    public float RingScale = 2.2f;

    private Vector2[] _start = [];
    private Graphic?[] _graphics = [];
    private Color[] _colors = [];
    private float _elapsed;

    protected override void OnEnable()
    {
        var children = SceneObject.Children;
        _start = new Vector2[children.Count];
        _graphics = new Graphic?[children.Count];
        _colors = new Color[children.Count];
        for (var i = 0; i < children.Count; i++)
        {
            _start[i] = children[i].Transform.AnchoredPosition;
            _graphics[i] = children[i].GetComponent<Graphic>();
            _colors[i] = _graphics[i]?.Color ?? Color.White;
        }
        _elapsed = 0;
    }

    protected override void Update()
    {
        _elapsed += Time.DeltaTime;
        var t = MathF.Min(_elapsed / Duration, 1);
        var eased = 1 - (1 - t) * (1 - t);
        var children = SceneObject.Children;
        for (var i = 0; i < children.Count && i < _start.Length; i++)
        {
            var child = children[i];
            var ring = child.Name == "Ring";
            child.Transform.AnchoredPosition = _start[i] * (1 + (Spread - 1) * eased);
            var s = 1 + ((ring ? RingScale : EndScale) - 1) * eased;
            child.Transform.LocalScale = new Vector3(s, s, 1);
            if (_graphics[i] is { } g) g.Color = _colors[i].WithAlpha(_colors[i].A * (1 - t));
        }
    }
}
