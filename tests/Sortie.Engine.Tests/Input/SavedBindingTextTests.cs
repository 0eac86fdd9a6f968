/*
 * Stores each hostile sample as a saved binding, restores it, and checks that the damage is logged
 * as a single error.
 */
using Sortie.Engine.Diagnostics;
using Sortie.Engine.Input;
using Sortie.Engine.Storage;
using Sortie.Tests.Shared;

namespace Sortie.Engine.Tests.Input;

public sealed class SavedBindingTextTests
{
    [Fact]
    public void A_damaged_saved_binding_is_one_bounded_line_whatever_the_file_holds()
    {
        TestErrors.Expect("is damaged; using the default inputs");
        foreach (var text in HostileText.Samples)
        {
            // A capture per sample, so Assert.Single counts that sample's errors alone.
            using var log = LogCapture.Start();
            var mapping = new InputMapping();
            mapping.AddAction("Throttle", "Throttle", [], [InputBinding.ForKey("W")]);
            var store = new SettingsStore();
            // Restore finds an action's saved text under this prefix plus its name.
            store.SetString(InputBindingSettings.KeyPrefix + "Throttle", text);
            InputBindingSettings.Restore(mapping, store);
            Assert.Contains("is damaged", Assert.Single(log.Errors));
            HostileText.AssertSafe(log.Lines);
        }
    }
}
