/*
 * Checks typed reads, deletion and listing through Prefs, the static front of the key-value store.
 * A new HeadlessHost puts an empty store behind it, so no test sees keys left by another.
 */
using Busline.Engine.Hosting;
using Busline.Engine.Store;

namespace Busline.Tests.Store;

public sealed class PrefsTests
{
    [Fact]
    public void Missing_keys_and_keys_of_another_type_read_as_defaults()
    {
        new HeadlessHost();
        Prefs.SetInt("Coins", 5);
        Prefs.SetFloat("Volume", 0.2f);

        Assert.Equal(0, Prefs.GetInt("Missing"));
        Assert.Equal(0f, Prefs.GetFloat("Missing"));
        Assert.Equal(0, Prefs.GetInt("Volume"));
        // Coins holds 5, so a converting read would give 5. Getting 0 shows that a value of
        // another type counts as missing.
        Assert.Equal(0f, Prefs.GetFloat("Coins"));
        Assert.Equal(0, Prefs.GetInt("coins")); // keys are case-sensitive
        Assert.Equal(5, Prefs.GetInt("Coins"));
        Assert.Equal(0.2f, Prefs.GetFloat("Volume"));
        Assert.Equal(7, Prefs.GetInt("Missing", 7));
    }

    [Fact]
    public void Delete_and_has_key_and_entries_in_key_order()
    {
        new HeadlessHost();
        Prefs.SetInt("b", 2);
        Prefs.SetString("a", "text");
        Prefs.SetFloat("c", 1.5f);
        Prefs.DeleteKey("b");

        Assert.False(Prefs.HasKey("b"));
        Assert.Equal(new[] { "a", "c" }, Prefs.AllEntries().Select(e => e.Key));
        // Entries come sorted by key, so index 0 is "a" although "b" was written first.
        Assert.Equal("text", Prefs.AllEntries()[0].Value.Boxed);
    }

    [Fact]
    public void A_new_host_starts_with_an_empty_store()
    {
        new HeadlessHost();
        Prefs.SetInt("Left", 1);
        new HeadlessHost();
        Assert.False(Prefs.HasKey("Left"));
    }
}
