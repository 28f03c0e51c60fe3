namespace SkyPatrol.Platform.Net;

/// <summary>A redirect broke the rules of its request (see <see cref="RedirectPolicy"/>); each client turns it into its own failure.</summary>
internal sealed class RedirectRefusedException : Exception
{
    public RedirectRefusedException()
    {
    }

    public RedirectRefusedException(string message)
        : base(message)
    {
    }

    public RedirectRefusedException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
