// Stand-ins for classes other branches are building; each goes as soon as main provides the real one.

/// <summary>Placeholder for the NFT hub of the main menu (NFT screens branch); the menu only shows and hides it.</summary>
public sealed class NFT_Main : Zembo.Engine.Core.Component, UIInterface
{
    public void Show() => SceneObject.SetActive(true);
    public void Hide() => SceneObject.SetActive(false);
    public void Close() => SceneObject.Destroy();
}
