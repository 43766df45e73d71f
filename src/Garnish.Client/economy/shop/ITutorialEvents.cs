namespace Garnish.Client.Economy.Shop;

/// <summary>The tutorial runner as screens see it: named events that may start a tutorial. Set as a world service by the tutorial manager.</summary>
public interface ITutorialEvents
{
    void TriggerEvent(string eventName);
}
