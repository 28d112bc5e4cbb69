namespace Backend.Storage;

/// <summary>
/// The store could not take the request now because others held what it needed (a lock, a
/// conflicting transaction); nothing of it was stored, and the same request may well work when sent again.
/// </summary>
public sealed class StoreBusyException(string message, Exception inner) : Exception(message, inner);
