using System.Numerics;
using Zembo.Engine.Core;

namespace Zembo.Engine.UI;

/// <summary>A press, release or click as a component receives it; positions in canvas units.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 PressPosition, SceneObject? Target);

/// <summary>Told when the pointer goes down on this object's graphics (or its children's, if none nearer handles it).</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEvent e);
}

/// <summary>Told when the pointer that went down on this object goes up, wherever it is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEvent e);
}

/// <summary>Told when a press that started on this object ends on it.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEvent e);
}

/// <summary>The Esc key (the phone's back key): the top-most active handler gets it.</summary>
public interface IBackHandler
{
    void OnBack();
}
