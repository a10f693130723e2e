using System.Numerics;
using Zembo.Engine.Core;
using Zembo.Engine.Physics2D;
using Zembo.Engine.Platform;
using Zembo.Engine.Resources;
using Zembo.Game.App;
using Zembo.Game.State;

namespace Zembo.Game.Casual;

/// <summary>
/// The draw control: follows the finger while a touch lasts and budget is left, pays coins for the
/// distance drawn and for the bubbles its collider touches, takes coins for bombs. The budget refills
/// per frame once the finger is lifted or the budget is spent.
/// </summary>
public sealed partial class FingerControl : Component
{
    /// <summary>Distance in UI units that pays one round of coins.</summary>
    public const float PayDistance = 37.5f;

    /// <summary>Frames an empty budget takes to refill.</summary>
    public const float RefillFrames = 120f;

    public SceneObject? follow;
    public bool CanMove;
    public float maxLenght = 3000;
    public float moveLenght = 10;
    public int maxNum;
    public RectTransform rectTransform = null!;
    public BoxCollider2D? boxCollider;
    public GameUI? gameUI;
    public float _disLenght;
    public bool isGaming;
    public bool isAdd;

    private Template? _addNumTemplate;
    private Template? _popTemplate;

    public SceneObject? Follow => follow;

    protected override void Awake()
    {
        rectTransform = Transform;
        boxCollider ??= GetComponent<BoxCollider2D>();
        follow ??= SceneObject.FindChild("Follow");
    }

    protected override void Start() => InitGame();

    /// <summary>Resets the control for a fresh game screen.</summary>
    public void InitGame()
    {
        gameUI = UIRoot.Instance.FindUI<GameUI>();
        CancelWinRoutine();
        follow?.SetActive(false);
        rectTransform.AnchoredPosition = Vector2.Zero;
        CanMove = true;
        moveLenght = maxLenght;
        maxNum = gameUI?.Num ?? 0;
        if (boxCollider != null) boxCollider.Enabled = false;
        isGaming = false;
        _disLenght = 0;
    }

    protected override void LateUpdate()
    {
        FollowTheFinger();
        SwitchOffFinishedNumbers();
    }

    private void FollowTheFinger()
    {
        var ui = gameUI;
        // A paused game holds the line where it is: no drawing and no refill.
        if (ui == null || !ui.IsGame || ui.Paused) return;
        ui.SetSlider(moveLenght / maxLenght);
        var input = World.Input;
        if (CanMove)
        {
            // Only a press on the playfield starts a line: one on a card, a panel or a video's buttons is theirs.
            if (input.PointerDown && World.EventSystem.PressHit == null) BeginTouch(ui, input.PointerPosition);
            if (isGaming)
            {
                if (input.PointerHeld && follow is { ActiveSelf: true }) Draw(ui, input.PointerPosition);
                if (input.PointerUp)
                {
                    isAdd = true;
                    if (boxCollider != null) boxCollider.Enabled = false;
                    follow?.SetActive(false);
                }
            }
        }
        if (isAdd)
        {
            moveLenght += maxLenght / RefillFrames;
            if (moveLenght >= maxLenght)
            {
                moveLenght = maxLenght;
                isAdd = false;
            }
        }
    }

    private void BeginTouch(GameUI ui, Vector2 pointer)
    {
        if (ui.FingerGuide is { ActiveSelf: true } guide)
        {
            guide.SetActive(false);
            var data = User.Instance.Data;
            data.isFingerGuide = false;
            data.isUpgradeGuide = true;
            ui.UpgradeGuide?.SetActive(true);
            User.Instance.save();
        }
        isGaming = true;
        isAdd = false;
        _chain = 0;
        if (boxCollider != null) boxCollider.Enabled = true;
        follow?.SetActive(true);
        rectTransform.AnchoredPosition = ToAnchored(pointer);
        _disLenght = 0;
    }

    private void Draw(GameUI ui, Vector2 pointer)
    {
        var to = ToAnchored(pointer);
        var d = Vector2.Distance(rectTransform.AnchoredPosition, to);
        rectTransform.AnchoredPosition = to;
        _disLenght += d;
        if (_disLenght >= PayDistance)
        {
            ShowAddNum(ui);
            // The excess is dropped: one frame pays at most once.
            _disLenght = 0;
            var user = User.Instance;
            user.ChangeMoney(user.Data.LenghtCoinLevel);
            ui.OnCoinsEarned(user.Data.LenghtCoinLevel, null);
            ui.RefreshMoney();
        }
        moveLenght -= d;
        if (moveLenght <= 0)
        {
            moveLenght = 0;
            follow?.SetActive(false);
            isAdd = true;
        }
    }

    private void ShowAddNum(GameUI ui)
    {
        _addNumTemplate ??= World.Resources.Load<Template>("Prefabs/AddNum");
        if (_addNumTemplate == null || ui.AddNumPos == null)
        {
            Log.Error("Prefabs/AddNum or the game screen's AddNumPos is missing");
            return;
        }
        NumAnima anima;
        if (_idleNumbers.Count > 0)
        {
            anima = _idleNumbers.Pop();
        }
        else
        {
            var made = _addNumTemplate.Instantiate(ui.AddNumPos.SceneObject);
            anima = made.GetComponent<NumAnima>() ?? throw new InvalidOperationException("Prefabs/AddNum has no NumAnima");
            anima.Recycle = _recycleNumber ??= ReturnNumber;
        }
        anima.Transform.AnchoredPosition = rectTransform.AnchoredPosition;
        anima.SceneObject.SetActive(true);
        anima.DesSelf();
    }

    // Finished numbers wait, switched off, for the next payment instead of being made anew each time. A number
    // finishes in the numbers' step, before this control's, and drawing the line takes it again at once (the
    // oldest goes as a new one comes): one done this frame is switched off only at the end of this control's
    // step, and only if no payment took it meanwhile. It is hidden all the while.
    private readonly Stack<NumAnima> _idleNumbers = new();
    private readonly List<NumAnima> _finishedThisFrame = [];
    private Action<NumAnima>? _recycleNumber;

    private void ReturnNumber(NumAnima number)
    {
        _idleNumbers.Push(number);
        // Without this control's step to come (switched off with its screen), the number goes off now.
        if (IsActiveAndEnabled) _finishedThisFrame.Add(number);
        else number.SceneObject.SetActive(false);
    }

    private void SwitchOffFinishedNumbers()
    {
        if (_finishedThisFrame.Count == 0) return;
        foreach (var number in _finishedThisFrame)
            if (!number.Busy && !number.IsDestroying) number.SceneObject.SetActive(false);
        _finishedThisFrame.Clear();
    }

    // Switched off with the control: the numbers it had taken back go off too.
    protected override void OnDisable() => SwitchOffFinishedNumbers();

    // The pointer is in canvas units; the control's anchored position is in its parent's frame.
    private Vector2 ToAnchored(Vector2 canvasPoint)
    {
        var parent = rectTransform.Parent;
        if (parent == null) return canvasPoint;
        var saved = rectTransform.AnchoredPosition;
        var local = parent.WorldToLocal(canvasPoint);
        rectTransform.LocalPosition = new Vector3(local, rectTransform.LocalZ);
        var anchored = rectTransform.AnchoredPosition;
        rectTransform.AnchoredPosition = saved;
        return anchored;
    }
}
