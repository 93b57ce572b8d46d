using Kesma.Content.Development;
using Kesma.Game.Economy;
using Kesma.Platform.Scenes;
using Kesma.Testing;

namespace Kesma.Content.Tests.Building;

[Collection("Serial")]
public sealed class SpendRampAllocationTests
{
    [Fact]
    public void Paying_a_site_at_the_full_ramp_allocates_nothing_once_both_kinds_have_flown_and_landed()
    {
        var t = TestHost.Empty(GameScenes.Create());
        using (t)
        {
            t.host.Load(SpendAreaScene.rampName);
            var sites = new List<SpendArea>();
            SceneManager.FindComponents(sites);
            var site = Assert.Single(sites);

            // The first second on the pad only waits; then a request and a landing every twentieth of a second,
            // each saving the site's file. By three seconds both kinds of piece have flown, landed and gone back
            // to their pools, and every first-time step of paying is behind.
            t.StepSeconds(3.0);
            var before = t.allocatedInFrames;
            var savesBefore = site.saveCount;
            t.StepSeconds(15);

            Assert.True(site.saveCount - savesBefore > 200, $"only {site.saveCount - savesBefore} saves in 15 s of paying");
            Assert.Equal(0, t.allocatedInFrames - before);
        }
    }
}
