namespace Kestro.Engine;

/// <summary>Why an advert did not load or could not be shown.</summary>
public enum AdvertErrorCode
{
    /// <summary>Something went wrong inside the service.</summary>
    InternalError = 0,
    /// <summary>The request was malformed, such as an empty or badly formed unit identifier.</summary>
    InvalidRequest = 1,
    /// <summary>The network did not answer.</summary>
    NetworkError = 2,
    /// <summary>The request was fine but no advert was available for it.</summary>
    NoFill = 3,
    /// <summary>The advert was already shown once; a shown advert is used up.</summary>
    AdAlreadyUsed = 4,
    /// <summary>The advert was shown before it had loaded.</summary>
    AdNotReady = 5,
}

/// <summary>An error handed to a load-failed or failed-to-show callback: a code and a message for people.</summary>
public sealed class AdvertError
{
    /// <summary>Where the error came from, as in the text form.</summary>
    public const string ServiceDomain = "kestro.adverts";

    public AdvertError(AdvertErrorCode code, string message)
    {
        Code = code;
        Message = message;
    }

    public AdvertErrorCode Code { get; }
    /// <summary>The message text, for the log.</summary>
    public string Message { get; }
    public string Domain => ServiceDomain;

    /// <summary>The message text (the same as <see cref="Message"/>).</summary>
    public string GetMessage() => Message;

    /// <summary>The error's text form: code, domain and message.</summary>
    public override string ToString() => $"Code: {(int)Code} ({Code}), Domain: {Domain}, Message: {Message}";
}
