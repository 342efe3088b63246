using Zarnik.Game;
using Zarnik.Platform.Scenes;
using Zarnik.Platform.UI;

namespace Zarnik.Ads;

/// <summary>
/// Once per run, opens a panel with the picture of one of the eight promoted apps; pressing the picture
/// opens that app's store page. The apps take turns across runs.
/// </summary>
public class ShowMoreApp : Component
{
    public int CurrentIndex = -1;
    public SceneObject? PanelMoreApp;
    /// <summary>Shows the entry's picture.</summary>
    public Sprite? ImageSet;

    protected override void OnFirstFrame()
    {
        if (CommonData.Of(Engine).CurrentMoreIndex != -1) return; // this run has shown its panel already
        PanelMoreApp?.SetOn(true);
        int index = CommonData.GetMoreAppIndex(Engine.Preferences) + 1;
        if (index > MoreAppCatalog.Entries.Count - 1 || index < 0) index = 0;
        CurrentIndex = index;
        CommonData.SetMoreAppIndex(Engine.Preferences, index);
        var picture = Engine.Resources.Load<VectorPicture>(MoreAppCatalog.PicturePath(index));
        if (ImageSet is not null) ImageSet.Picture = picture;
        CommonData.Of(Engine).CurrentMoreIndex = index;
    }

    /// <summary>Bound to the picture: opens the store page of the entry shown. The panel stays open.</summary>
    public void ShowMore()
    {
        if (CurrentIndex < 0 || CurrentIndex >= MoreAppCatalog.Entries.Count) return;
        Engine.UrlOpener.OpenURL(MoreAppCatalog.Entries[CurrentIndex].StoreLink);
    }

    public void CloseMore() => PanelMoreApp?.SetOn(false);
}
