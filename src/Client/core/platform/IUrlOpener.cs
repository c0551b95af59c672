namespace Client.Platform;

/// <summary>The platform's way of opening an address: the browser, or the store page it names.</summary>
public interface IUrlOpener
{
    void Open(string url);
}
