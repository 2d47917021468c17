using Ostrel;

namespace Tessel;

// The modules the game entry registers whose content belongs to the save, screens and online
// services: each holds its place in the drive and initialisation orders, with the members the
// start-up calls. Constructed with no arguments and without side effects.

/// <summary>The timed-promotion module.</summary>
public class MPromotionModule : VModule
{
    private bool _isInited;

    /// <summary>Whether the promotions are initialised.</summary>
    public bool isInited => _isInited;

    /// <summary>Initialises the promotions once their table is loaded; a second call changes nothing.</summary>
    public void InitModule()
    {
        if (_isInited) return;
        _isInited = V.Pool<VSheetDataPool>()?.GetSheet<PromotionSheetData>() is not null;
    }

    /// <summary>Whether the module is initialised; a level promotion adds nothing else.</summary>
    public bool Try2AddLevelTypePromotion(int passLevel) => _isInited;
}

/// <summary>The gift-bag module.</summary>
public class GiftbagControlModule : VModule
{
}

