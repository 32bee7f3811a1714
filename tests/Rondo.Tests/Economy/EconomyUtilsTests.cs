/*
 * Covers how an economy document is obtained: when a request is allowed, where its text comes from
 * and how long the object lives. Most tests start an EconomyTestEngine, optionally install a
 * remote configuration, and only then call EconomyUtils.GetEconomy, because the first request
 * fixes the document for that engine run. The last three tests call EconomyJson.Parse directly,
 * with no engine, progress gate or built-in fallback, to pin down how JSON maps onto the classes.
 * The documents and the progress gate are static state, so each test that uses them disposes its
 * engine.
 */
using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.Flow;
using Rondo.Persistence.Economy;
using Rondo.Platform;

namespace Rondo.Tests.Economy;

public sealed class EconomyUtilsTests
{
    public static TheoryData<Type> Documents => new()
    {
        typeof(GameEconomy), typeof(ShopEconomy), typeof(LevelsEconomy), typeof(HeroesEconomy), typeof(GearsEconomy),
    };

    [Theory]
    [MemberData(nameof(Documents))]
    public void Every_document_is_refused_before_the_progress_is_announced(Type document)
    {
        // The engine's gate reads ProgressInited on each call, so setting the property later opens
        // it without a restart.
        using var engine = new EconomyTestEngine(progressInited: false);
        var e = Assert.Throws<InvalidOperationException>(() => EconomyUtils.GetEconomy<EconomyConfig>(document));
        Assert.Equal("Try to load economy before progress is inited.", e.Message);

        engine.ProgressInited = true;
        // The earlier refusal must leave nothing behind: the same request now succeeds and yields
        // exactly the requested class.
        Assert.IsType(document, EconomyUtils.GetEconomy<EconomyConfig>(document));
    }

    /// <summary>
    /// Reads the economy from inside the progress event, the earliest moment at which a subscriber
    /// could ask for it.
    /// </summary>
    private sealed class EconomyReader : Service
    {
        /// <summary>
        /// Static because the service locator is handed only the type, so the test has no instance
        /// to ask; it outlives a test and must be cleared before use.
        /// </summary>
        public static GameEconomy? ReadInHandler;

        protected internal override void Init() =>
            Subscribe<EventProgressLoaded>(_ => ReadInHandler = EconomyUtils.GetEconomy<GameEconomy>());
    }

    [Fact]
    public void The_progress_service_opens_the_economy_with_its_announcement()
    {
        EconomyReader.ReadInHandler = null;
        // BootServices replaces the test gate with the real progress service, so the engine's
        // default ProgressInited of true has no effect here.
        using var engine = new EconomyTestEngine().BootServices(typeof(ProgressService), typeof(EconomyReader));
        var progress = ServiceLocator.Get<ProgressService>()!;
        var e = Assert.Throws<InvalidOperationException>(() => EconomyUtils.GetEconomy<LevelsEconomy>());
        Assert.Equal(EconomyUtils.NotInitedMessage, e.Message);

        // The gate has to be open before subscribers run; otherwise the read inside
        // EconomyReader's handler would be refused.
        progress.PublishProgressLoaded(null);

        Assert.NotNull(EconomyReader.ReadInHandler);
        // The object made during the event is the one later callers get, so a handler may keep its
        // reference.
        Assert.Same(EconomyReader.ReadInHandler, EconomyUtils.GetEconomy<GameEconomy>());
        Assert.NotEmpty(EconomyUtils.GetEconomy<LevelsEconomy>().Levels);
    }

    [Fact]
    public void A_class_that_is_no_economy_document_is_refused()
    {
        using var engine = new EconomyTestEngine();
        // The gate is open in this engine, so the exception comes from the type check and not from
        // the progress check.
        var e = Assert.Throws<ArgumentException>(() => EconomyUtils.GetEconomy<object>(typeof(string)));
        Assert.Equal("Unknown economy type.", e.Message);
    }

    [Fact]
    public void The_first_request_makes_and_logs_the_document_later_ones_return_the_same_object_silently()
    {
        using var engine = new EconomyTestEngine();
        using var log = Log.Capture();

        var first = EconomyUtils.GetEconomy<GameEconomy>();
        // With no remote configuration installed, the text counts as blank, and the source chosen
        // is logged exactly once.
        Assert.Single(log.Messages(), m => m == "QuillKit.gameConfig.GameEconomy is IsNullOrWhiteSpace");
        int lines = log.Entries.Count;

        // Comparing the entry count before and after shows that a repeated request adds no log
        // line of any kind.
        Assert.Same(first, EconomyUtils.GetEconomy<GameEconomy>());
        Assert.Equal(lines, log.Entries.Count);
        // The Type argument picks the document and the generic argument only casts it, so a
        // mismatch gives null instead of an exception.
        Assert.Null(EconomyUtils.GetEconomy<ShopEconomy>(typeof(GameEconomy)));
    }

    [Fact]
    public void A_new_run_of_the_engine_makes_its_documents_anew()
    {
        // Declared outside both blocks so that the first run's object can be compared after its
        // engine is disposed.
        GameEconomy first;
        using (var engine = new EconomyTestEngine())
        {
            first = EconomyUtils.GetEconomy<GameEconomy>();
        }

        using (var engine = new EconomyTestEngine())
        {
            Assert.NotSame(first, EconomyUtils.GetEconomy<GameEconomy>());
        }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("\n\t")]
    public void A_blank_remote_text_uses_the_built_in_copy(string? text)
    {
        using var engine = new EconomyTestEngine();
        // The null-forgiving mark lets the null case through, as a remote field may hold null
        // despite its declared type.
        engine.UseRemoteConfig(new QuillKitGameConfig { LevelsEconomy = text! });
        using var log = Log.Capture();

        var levels = EconomyUtils.GetEconomy<LevelsEconomy>();

        Assert.Contains("QuillKit.gameConfig.LevelsEconomy is IsNullOrWhiteSpace", log.Messages());
        Assert.Equal(LevelsEconomyFile.Load().LevelsEconomy.Levels.Count, levels.Levels.Count);
        Assert.NotEmpty(levels.Levels);
    }

    [Fact]
    public void A_filled_remote_text_replaces_the_built_in_copy()
    {
        using var engine = new EconomyTestEngine();
        // The remote text replaces the document as a whole: Talents is absent from it and so ends
        // up empty, not filled from the built-in copy. The constant arrives as the string "3.5"
        // and is read as the number 3.5.
        engine.UseRemoteConfig(new QuillKitGameConfig
        {
            GameEconomy = """{"Constants":[{"id":"MagnetCooldown","value":"3.5"}],"TalentsCost":[7]}""",
        });
        using var log = Log.Capture();

        var game = EconomyUtils.GetEconomy<GameEconomy>();

        Assert.Contains("QuillKit.gameConfig.GameEconomy is not empty", log.Messages());
        Assert.Equal(3.5f, game.GetConstantFloatValue("MagnetCooldown"));
        Assert.Equal(new[] { 7 }, game.TalentsCost);
        Assert.Empty(game.Talents);
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// Each text fails as a whole document: cut short, not JSON, an array at the root, a bare null,
    /// and a valid object followed by a second one.
    /// </summary>
    [Theory]
    [InlineData("{\"Constants\": [")]
    [InlineData("not json at all")]
    [InlineData("[1, 2, 3]")]
    [InlineData("null")]
    [InlineData("{\"Constants\": []} {\"more\": 1}")]
    public void A_broken_remote_text_is_logged_and_the_built_in_copy_stands_in(string text)
    {
        using var engine = new EconomyTestEngine();
        engine.UseRemoteConfig(new QuillKitGameConfig { GameEconomy = text });
        using var log = Log.Capture();

        var game = EconomyUtils.GetEconomy<GameEconomy>();

        // Only the start of the message is compared, leaving the text after it free to vary.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error
            && e.Message.StartsWith("QuillKit.gameConfig.GameEconomy could not be read, using the built-in copy", StringComparison.Ordinal));
        Assert.Equal(GameEconomyFile.Load().GameEconomy.Constants.Count, game.Constants.Count);
        Assert.Same(game, EconomyUtils.GetEconomy<GameEconomy>());
    }

    [Fact]
    public void A_missing_built_in_document_gives_an_empty_document_and_an_error()
    {
        // Scratch resources are required because the next line deletes a file; without them it
        // would vanish from the shared built-in data that other tests read.
        using var engine = new EconomyTestEngine(scratchResources: true);
        File.Delete(Path.Combine(engine.ResourcesRoot, "Economy", "GearsEconomy.json"));
        using var log = Log.Capture();

        var gears = EconomyUtils.GetEconomy<GearsEconomy>();

        Assert.Empty(gears.Gear);
        Assert.Contains("Built-in economy document not found: Economy/GearsEconomy", log.Messages(LogLevel.Error));
    }

    [Fact]
    public void Members_missing_from_a_document_keep_their_class_defaults()
    {
        // Lists left out read as empty, while RewardArray and LevelPrefab stay null, so callers
        // must check those two. ScaleFactor defaults to 1, not 0.
        var levels = EconomyJson.Parse<LevelsEconomy>("""{"Levels":[{"LevelId":3,"Waves":[{"WaveId":1,"EnemySetup":[{"EnemyId":"a"}]}]}]}""")!;
        var level = levels.Levels[0];
        Assert.Empty(levels.Enemies);
        Assert.Empty(level.Milestones);
        Assert.Null(level.RewardArray);
        Assert.Null(level.LevelPrefab);
        Assert.Equal(1.0f, level.Waves[0].EnemySetup[0].ScaleFactor);

        var shop = EconomyJson.Parse<ShopEconomy>("""{"IapsEconomy":[{"StoreId":"x"}]}""")!;
        // Absent lists of a shop row read as empty (the offer code walks them without checks).
        Assert.Empty(shop.IapsEconomy[0].OpenСonditions);
        Assert.Empty(shop.IapsEconomy[0].BundlePlace);
        Assert.Empty(shop.IapsEconomy[0].Reward.GetArray());
        Assert.Empty(shop.SoftCurrencyEconomy);

        var game = EconomyJson.Parse<GameEconomy>("""{"DailyRewards":[{"DayIndex":1}],"DailyQuestRewards":[{"RewardId":1}]}""")!;
        Assert.Empty(game.DailyRewards[0].Reward.CurrencyRewards);
        Assert.Empty(game.DailyQuestRewards[0].Rewards.TokenRewards);
    }

    [Fact]
    public void Enumerations_read_as_numbers_or_member_names()
    {
        // The number 5 and the name "RescuePrison" go through the same LevelType property, so a
        // document may mix both spellings.
        var levels = EconomyJson.Parse<LevelsEconomy>("""{"LevelSetups":[{"LevelId":1,"LevelType":5},{"LevelId":2,"LevelType":"RescuePrison"}]}""")!;
        Assert.Equal(LevelType.BossLevel, levels.LevelSetups[0].LevelType);
        Assert.Equal(LevelType.RescuePrison, levels.LevelSetups[1].LevelType);
    }

    [Fact]
    public void The_offer_conditions_read_under_their_keys_with_the_cyrillic_letter()
    {
        const string text = "{\"IapsEconomy\":[{\"StoreId\":\"x\"," +
            "\"Open\u0421onditions\":[{\"Open\u0421onditionType\":7,\"\u0421onditionParam\":\"jx_a,2\"}]," +
            "\"Close\u0421onditions\":[{\"Close\u0421onditionType\":1,\"\u0421onditionParam\":\"30\"}]," +
            "\"Reminder\u0421ondition\":[{\"Reminder\u0421onditionType\":-2,\"\u0421onditionParam\":\"\"}]}]}";
        var row = EconomyJson.Parse<ShopEconomy>(text)!.IapsEconomy[0];

        // The numbers 7, 1 and -2 map to PurchasedIap, Time and ReminderLimit, so renumbering
        // these enums would change what existing documents mean. The parameter "jx_a,2" stays one
        // unsplit string.
        Assert.Equal(OpenСonditionType.PurchasedIap, Assert.Single(row.OpenСonditions!).OpenСonditionType);
        Assert.Equal("jx_a,2", row.OpenСonditions![0].СonditionParam);
        Assert.Equal(CloseСonditionType.Time, Assert.Single(row.CloseСonditions!).CloseСonditionType);
        Assert.Equal(ReminderСonditionType.ReminderLimit, Assert.Single(row.ReminderСondition!).ReminderСonditionType);

        // The same keys spelt with a Latin C are other keys: they fill nothing.
        var latin = EconomyJson.Parse<ShopEconomy>("{\"IapsEconomy\":[{\"OpenConditions\":[{}]}]}")!.IapsEconomy[0];
        Assert.Empty(latin.OpenСonditions);
    }
}
