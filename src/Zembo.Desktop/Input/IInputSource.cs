using Zembo.Engine.Core;
using Zembo.Engine.UI;

namespace Zembo.Desktop.Input;

/// <summary>Where a frame's input comes from: the real mouse and keyboard, or a script.</summary>
internal interface IInputSource
{
    /// <summary>
    /// Writes the input of frame <paramref name="frame"/> (counted from 1) into <paramref name="game"/>,
    /// with the pointer in canvas units, and what the window itself is asked to do into <paramref name="host"/>.
    /// </summary>
    void Read(int frame, CanvasMapping mapping, InputState game, HostRequests host);
}
