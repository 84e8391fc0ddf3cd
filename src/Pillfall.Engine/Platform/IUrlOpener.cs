namespace Pillfall.Engine.Platform;

public interface IUrlOpener
{
    void Open(string url);
}
