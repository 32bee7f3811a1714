using Rondo.Persistence;

namespace Rondo.Tests.Persistence;

/// <summary>The start-up warm-up really exercises each save model (a model it cannot make would leave it cold, silently).</summary>
public sealed class SaveFormatWarmUpTests
{
    [Fact]
    public async Task Every_start_up_save_model_round_trips_through_the_file_rules()
    {
        Assert.All(SaveFormatWarmUp.Models, type => Assert.True(SaveFormatWarmUp.RoundTrip(type), type.Name));
        await SaveFormatWarmUp.Start().WaitAsync(TimeSpan.FromSeconds(30));
    }
}
