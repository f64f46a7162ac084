using System.Collections;
using Kestro.Engine;

/// <summary>The share and rate buttons: the share sheet with the game's subject and text, and the store page.</summary>
public sealed class Share_Script : Component
{
    /// <summary>The share subject.</summary>
    public string subject = "";
    /// <summary>The shared text.</summary>
    public string body = "";
    /// <summary>The store page the rate button opens (http or https).</summary>
    public string StorePage = "";

    private RoutineHandle? _sharing;

    /// <summary>The share button on the phone: shares once this frame has been drawn.</summary>
    public void OnAndroidTextSharingClick()
    {
        StopRoutine(_sharing);
        _sharing = StartRoutine(ShareAtEndOfFrame());
    }

    /// <summary>The share button on the other phone platform: no share sheet there.</summary>
    public void OniOSTextSharingClick() { }

    /// <summary>The rate button: opens the store page; an address that is not http or https is refused with a log line.</summary>
    public void RateUs() => Host.Platform.OpenUrl(StorePage);

    private IEnumerator ShareAtEndOfFrame()
    {
        yield return WaitEndOfFrame.Instance;
        _sharing = null;
        if (string.IsNullOrWhiteSpace(body)) { Log.Warning($"[{Object.Name}] Share_Script has no text to share"); yield break; }
        Host.Platform.Share(body, subject);
    }
}
