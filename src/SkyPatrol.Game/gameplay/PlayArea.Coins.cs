using SkyPatrol.Platform.Storage;

namespace SkyPatrol.Game.Gameplay;

public partial class PlayArea
{
    /// <summary>Price of car 1 and car 2; car 0 is never sold.</summary>
    public static int PriceOf(int car) => car switch
    {
        1 => 500,
        2 => 1500,
        _ => -1,
    };

    /// <summary>One lock icon on each car the player does not own.</summary>
    internal void ShowLocks()
    {
        foreach (var icon in Car_Lock)
        {
            icon?.GameObject.SetActive(false);
        }

        for (var i = 0; i < Car_Lock.Length; i++)
        {
            if (Game.Store.GetInt(SavedKeys.Lock(i)) == 0)
            {
                Car_Lock[i]?.GameObject.SetActive(true);
            }
        }
    }

    /// <summary>Stops play with the unlock offer on screen.</summary>
    internal void OpenOffer()
    {
        mainCanvas?.SetActive(false);
        Game.Audio.MasterVolume = 0f;
        GameOver = true;
        if (VehicleBody is { } body)
        {
            body.Velocity = System.Numerics.Vector3.Zero;
        }

        if (OfferNote is not null)
        {
            OfferNote.Value = string.Empty;
        }

        UnlockCarCanvas?.SetActive(true);
    }

    /// <summary>A checkpoint was passed: one coin, and at the first checkpoint of the level maybe the unlock offer.</summary>
    public void UpdateScore()
    {
        var total = Game.Store.GetInt(SavedKeys.Money) + 1;
        Run.Passed(1);
        SetCoinTexts(total);
        if (Game.Store.GetInt(SavedKeys.FirstTime) != 0)
        {
            Game.Store.SetInt(SavedKeys.Money, total);
            return;
        }

        // The first checkpoint of the level: the coin and the "offer made" mark in one change.
        Game.Store.SetAll(SavedValue.Of(SavedKeys.Money, total), SavedValue.Of(SavedKeys.FirstTime, 123456));

        ShowLocks();
        bool offer;
        if (Game.Store.GetInt(SavedKeys.Lock(1)) != 0)
        {
            offer = Game.Store.GetInt(SavedKeys.Lock(2)) == 0 && total >= PriceOf(2);
        }
        else
        {
            offer = total >= PriceOf(1);
        }

        if (offer)
        {
            OpenOffer();
        }
    }

    /// <summary>Buys car 1 (500 coins) or car 2 (1500 coins) and goes to the menu; anything else does nothing.</summary>
    public void UnlockCar(int Carno)
    {
        var price = PriceOf(Carno);
        var total = Game.Store.GetInt(SavedKeys.Money);
        if (price < 0)
        {
            return;
        }

        if (total < price)
        {
            if (OfferNote is not null)
            {
                OfferNote.Value = CoinsNeeded.Message(price - total);
            }

            return;
        }

        total -= price;

        // The coins and the car go together: a crash between two writes would keep one without the other.
        Game.Store.SetAll(SavedValue.Of(SavedKeys.Money, total), SavedValue.Of(SavedKeys.Lock(Carno), 1));
        SetCoinTexts(total);
        Game.Audio.MasterVolume = 1f;
        if (Carno < Car_Lock.Length)
        {
            Car_Lock[Carno]?.GameObject.SetActive(false);
        }

        Game.Scenes.Load("Splash");
    }

    /// <summary>Declines the offer: play goes on from where it stopped, the car at rest.</summary>
    public void CarContinue()
    {
        Game.Audio.MasterVolume = 1f;
        GameOver = false;
        if (VehicleBody is { } body)
        {
            body.Velocity = System.Numerics.Vector3.Zero;
        }

        UnlockCarCanvas?.SetActive(false);
        mainCanvas?.SetActive(true);
    }
}
