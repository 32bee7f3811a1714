/*
 * Shows one currency counter without a game around it and changes the wallet, to see when its text
 * follows and when it must stay still.
 */
using Rondo.Core;
using Rondo.Engine;
using Rondo.Engine.UI;
using Rondo.Meta;
using Rondo.Tests.TestSupport;

namespace Rondo.Tests.Meta;

public sealed class CurrencyWidgetTests
{
    [Fact]
    public void The_counter_shows_its_balance_while_shown_and_follows_real_changes_of_its_own_currency()
    {
        // Fixes the culture, as the decimal point in "12.3K" could otherwise depend on the
        // machine.
        using var culture = new CultureScope("en-US");
        using var f = new MetaFixture();
        f.Currencies.ModifyCurrency(CurrencyType.Soft, 12345, OperationSourceType.Unknown);
        var o = new SceneObject("Coins");
        var text = new SceneObject("Amount", o.Transform).AddComponent<Text>();
        var widget = o.AddComponent<CurrencyWidget>();
        widget.CurrencyType = CurrencyType.Soft;
        widget.AmountText = text;

        widget.SetViewActive(true);
        Assert.Equal("12.3K", text.Value);

        f.Currencies.ModifyCurrency(CurrencyType.Hard, 5, OperationSourceType.Unknown);
        // 12345 - 12000 = 345, small enough to be written out; the 5 gems before it must not show.
        f.Currencies.ModifyCurrency(CurrencyType.Soft, -12000, OperationSourceType.Unknown);
        Assert.Equal("345", text.Value);

        widget.SetViewActive(false);
        f.Currencies.ModifyCurrency(CurrencyType.Soft, 100, OperationSourceType.Unknown);
        // A hidden counter no longer listens, so the text stays at 345 although the balance is
        // 445.
        Assert.Equal("345", text.Value);

        var gems = new CurrencyWidget { CurrencyType = CurrencyType.Hard };
        Assert.Equal("1\u00a0234\u00a0567", gems.Format(1234567));
    }
}
