using Rondo.Core;
using Rondo.Engine;
using Rondo.Persistence;
using Rondo.UI;

namespace Rondo.Meta;

/// <summary>The gear service as the reward service sees it.</summary>
public interface IGearReceiver
{
    void GiveGearToUser(GearItemModel gear, string placement, OperationSourceType source);
}

/// <summary>The chest inventory as the reward service sees it.</summary>
public interface IGearChestReceiver
{
    void AddChestToInventory(GearChestType type, int amount, OperationSourceType source);
}

/// <summary>
/// Grants any array of reward entities: each goes to its owner (wallet, gear, chests, paid offers) with the source
/// tag; with animation the claim effects play and the reward-obtained popup opens. The progress file is
/// always written at once afterwards.
/// </summary>
public sealed class RewardArrayApplierService : Service
{
    private IPaidOfferOwner? _paidOffers;
    private ProgressService? _progressService;
    private CurrencySystem? _currencySystem;
    private TokenSystem? _tokenSystem;
    private IGearReceiver? _gearService;
    private IGearChestReceiver? _chestInventory;

    public void ApplyReward(OperationSourceType source, params RewardDataEntity[] data) => ApplyReward(true, source, data);

    public void ApplyRewardWithoutAnimation(OperationSourceType source, params RewardDataEntity[] data) => ApplyReward(false, source, data);

    /// <summary>
    /// Grants the entities in order. An entity no owner can take (an unknown kind, or a kind whose owner is not
    /// running) is skipped with a log and the others are still granted; the save follows in every case.
    /// </summary>
    public void ApplyReward(bool withAnimation, OperationSourceType source, params RewardDataEntity[] data)
    {
        data ??= Array.Empty<RewardDataEntity>();
        foreach (var entity in data)
        {
            try
            {
                Grant(withAnimation, source, entity);
            }
            catch (Exception e)
            {
                Log.Error($"Reward entity {entity} was not granted: {e.Message}");
            }
        }

        if (withAnimation && data.Length > 0)
        {
            PopupManager.Instance?.ShowPopup(PopupType.RewardObtainedPopup, data);
        }

        _progressService?.ForceSaveProgress();
    }

    protected internal override void Init()
    {
        base.Init();
        _progressService = ServiceLocator.Get<ProgressService>();
        _currencySystem = ServiceLocator.Get<CurrencySystem>();
        _tokenSystem = ServiceLocator.Get<TokenSystem>();
        _paidOffers = ServiceLocator.GetAllDerivedFrom<IPaidOfferOwner>().FirstOrDefault();
        _gearService = ServiceLocator.GetAllDerivedFrom<IGearReceiver>().FirstOrDefault();
        _chestInventory = ServiceLocator.GetAllDerivedFrom<IGearChestReceiver>().FirstOrDefault();
    }

    private void Grant(bool withAnimation, OperationSourceType source, RewardDataEntity? entity)
    {
        switch (entity)
        {
            case CurrencyRewardEntity currency when entity.RewardType == RewardType.Currency:
                Require(_currencySystem, entity).ModifyCurrency(currency.Type, currency.Amount, source);
                if (withAnimation)
                {
                    ViewEventBus.Publish(new EventViewRewardClaimEffect(currency));
                }

                break;
            case TokenRewardEntity token when entity.RewardType == RewardType.Token:
                Require(_tokenSystem, entity).ModifyToken(token.TokenType, token.Amount, source);
                break;
            case GearRewardEntity gear when entity.RewardType == RewardType.Gear:
                var model = new GearItemModel { Type = gear.Type, Rarity = gear.RarityType, Level = 1 };
                Require(_gearService, entity).GiveGearToUser(model, "Shop", source);
                break;
            case ManagerRewardEntity manager when entity.RewardType == RewardType.Manager:
                if (_paidOffers != null && _paidOffers.IsOfferPurchased(manager.Type))
                {
                    break;
                }

                Publish(new EventPaidOfferPurchased(manager.Type));
                break;
            case GearChestRewardEntity chest when entity.RewardType == RewardType.GearChest:
                Require(_chestInventory, entity).AddChestToInventory(chest.Type, chest.Amount, source);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(entity), entity?.RewardType, "Unknown reward entity.");
        }
    }

    private static T Require<T>(T? owner, RewardDataEntity entity) where T : class =>
        owner ?? throw new InvalidOperationException($"no {typeof(T).Name.TrimStart('I')} is running to take {entity}");
}
