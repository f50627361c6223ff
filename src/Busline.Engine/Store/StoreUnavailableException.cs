namespace Busline.Engine.Store;

/// <summary>The store cannot be used where it lies (read-only folder, a folder in its place, no space ...).
/// The file has been left as it was.</summary>
public sealed class StoreUnavailableException : Exception
{
    public StoreUnavailableException(string message, Exception? inner = null) : base(message, inner) { }
}
