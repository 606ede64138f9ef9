namespace Tumblewick.Platform.Time;

/// <summary>
/// A service that does some of its work on worker threads (an advert network loading an advert,
/// say): busy from the moment such work starts until what it has to tell the game has been
/// handed over, so a host with nothing else to do knows there is still something to wait for.
/// </summary>
public interface IWorksInBackground
{
    bool Busy { get; }
}
