// Stand-ins for panels the other NFT screen branches build; each goes as soon as main provides the real one.
using Zembo.Engine.Core;

/// <summary>Placeholder for the balance panel (wallet screens branch).</summary>
public sealed class NFT_Blance : Component, UIInterface
{
    public void Show() => SceneObject.SetActive(true);
    public void Hide() => SceneObject.SetActive(false);
    public void Close() => Destroy(SceneObject);
}

/// <summary>Placeholder for the user profile panel (wallet screens branch).</summary>
public sealed class NFT_User : Component, UIInterface
{
    public void Show() => SceneObject.SetActive(true);
    public void Hide() => SceneObject.SetActive(false);
    public void Close() => Destroy(SceneObject);
}
