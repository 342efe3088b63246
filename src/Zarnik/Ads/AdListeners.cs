using Zarnik.Platform.Ads;
using Zarnik.Platform.Scenes;

namespace Zarnik.Ads;

/// <summary>
/// The rule for scene components that show ads: when one is destroyed with its scene it calls
/// <see cref="Release"/> from its destroyed moment, so that no ad callback reaches it afterwards.
/// </summary>
public static class AdListeners
{
    /// <summary>Takes the component's handlers off the ad manager's events and unregisters it from the video network.</summary>
    public static void Release(Component component)
    {
        MobileAdsManager.Of(component.Engine)?.RemoveHandlersOf(component);
        component.Engine.Services.Ads.Secondary.Unregister(component);
    }
}
