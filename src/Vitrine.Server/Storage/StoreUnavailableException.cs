namespace Vitrine.Server.Storage;

/// <summary>
/// The database could not be reached or refused the work. Recording paths answer 503 with it, so that a
/// client keeps what it sent and tries again; the content keeps being served.
/// </summary>
internal sealed class StoreUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
