namespace Knight;

/// <summary>
/// A popup that hands out something for a rewarded video. The advert follow-up looks the popup up by the
/// video's routing code and tells it whether the video was watched to the end.
/// </summary>
public interface IAdReceiver
{
    void AdHandle(bool isDone);
}
