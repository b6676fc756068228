/*
 * Assigns SoundBank entries to the matching members of the AudioController it is given, so the
 * choice of sound for each event can be changed in one place; it plays nothing and keeps no state.
 */
namespace Quorvel;

/// <summary>The sound events the audio controller is given in the main scene.</summary>
internal static class SoundScene
{
    /// <summary>
    /// The controller must exist before the call, since a null one fails at the first assignment.
    /// No line reads what another has set.
    /// </summary>
    public static void SetEventPaths(AudioController audio)
    {
        // The member without a strength in its name takes the high impact; medium, low and huge
        // have their own.
        audio.ImpactEvent = SoundBank.HighImpact;
        audio.MediumImpactEvent = SoundBank.MediumImpact;
        audio.LowImpactEvent = SoundBank.LowImpact;
        audio.HugeImpactEvent = SoundBank.HugeImpact;
        audio.biteEvent = SoundBank.Bite;
        audio.fartEvent = SoundBank.Fart;
        audio.squishEvent = SoundBank.Squish;
        audio.glassBreakEvent = SoundBank.GlassBreak;
        audio.coinEvent = SoundBank.Coin;
        audio.megacoinEvent = SoundBank.MegaCoin;
        audio.letterEvent = SoundBank.Letter;
        audio.allLettersEvent = SoundBank.AllLetters;
        audio.xpEvent = SoundBank.Xp;
        audio.levelUpEvent = SoundBank.LevelUp;
        audio.surpriseEvent = SoundBank.Surprise;
        audio.bounceEvent = SoundBank.Bounce;
        audio.shockEvent = SoundBank.Shock;
        audio.deathEvent = SoundBank.Death;
        audio.juiceboxEvent = SoundBank.JuiceBox;
        audio.poofEvent = SoundBank.Poof;
        // The human event is the scream.
        audio.humanEvent = SoundBank.Scream;
        audio.buttonEvent = SoundBank.Button;
        audio.popupInEvent = SoundBank.PopupIn;
        audio.popupOutEvent = SoundBank.PopupOut;
        audio.guiYesEvent = SoundBank.Yes;
        audio.guiNoEvent = SoundBank.No;
        audio.purchaseEvent = SoundBank.Purchase;
        // Not to be confused with coinEvent above: this one takes the coin counter's sound, that
        // one the single coin's.
        audio.coinsEvent = SoundBank.CoinCounter;
        audio.fartBoostEvent = SoundBank.FartBoost;
        audio.mallAmbience = SoundBank.MallAmbience;
        audio.DrumrollEvent = SoundBank.Drumroll;
        audio.sawAmbience = SoundBank.SawAmbience;
        audio.sawAppearing = SoundBank.SawAppearing;
        audio.sawAlarm = SoundBank.SawAlarm;
        audio.cartoonFalling = SoundBank.CartoonFalling;
        audio.popSound = SoundBank.Pop;
        audio.roofBreak = SoundBank.RoofBreak;
    }
}
