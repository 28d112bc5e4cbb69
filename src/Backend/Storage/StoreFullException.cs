namespace Backend.Storage;

/// <summary>A write refused because the store has no room left; nothing of it was stored.</summary>
public sealed class StoreFullException(string message, Exception inner) : Exception(message, inner);
