namespace Zembo.Game.App;

/// <summary>What every screen offers: show it, hide it for later, or close it for good.</summary>
public interface UIInterface
{
    void Show();

    void Hide();

    void Close();
}
