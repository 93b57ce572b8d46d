using Kesma.Platform.Storage;

namespace Kesma.Platform.Services;

/// <summary>The three outside services the game reports to, as one bundle.</summary>
public sealed class SdkPorts
{
    public SdkPorts(IAnalyticsSdk analytics, ISocialSdk social, IAttributionSdk attribution)
    {
        this.analytics = analytics;
        this.social = social;
        this.attribution = attribution;
    }

    public IAnalyticsSdk analytics { get; }
    public ISocialSdk social { get; }
    public IAttributionSdk attribution { get; }

    /// <summary>Local stand-ins that write every call to the event journal of <paramref name="folder"/>.</summary>
    public static SdkPorts Local(DataFolder folder, SdkKeys keys)
    {
        var journal = EventJournal.In(folder);
        return new SdkPorts(new LocalAnalyticsSdk(journal, keys), new LocalSocialSdk(journal, keys), new LocalAttributionSdk(journal));
    }
}
