/*
 * Resolves a tap on a board item. An item with an add command leaves its cell, either opened as
 * loot or flown to the top bar and credited when it lands; a generator spends a charge to spawn
 * one of its candidates. Tap tests the blocking conditions first and pays only after a successful
 * spawn, so a refused tap costs neither energy nor a charge. Its result tells the caller whether
 * the item still occupies its cell.
 */
using System.Numerics;
using CafeClues.Engine;
using CafeClues.Game.Analytics;
using CafeClues.Game.Core;

namespace CafeClues.Game.Board;

/// <summary>Using an item: production, resource collection and loot.</summary>
public sealed partial class Tile
{
    /// <summary>Uses the item. True when it stays in its cell, false when it is used up.</summary>
    public bool Tap(GameField gf)
    {
        if (HasBubble)
        {
            return true;
        }
        if (HasAddCommand())
        {
            if (IsLoot)
            {
                OpenLoot(gf);
            }
            else
            {
                Collect(gf);
            }
            return false;
        }
        if (container.Length == 0 || !energy)
        {
            return true;
        }
        var unlimited = Backend.HasKey(StoreKeys.UnlimEnergy);
        // Unlimited energy or a special energy list lifts only this check on the player's energy;
        // the item's own charges are still required below.
        if (Backend.GetInt(StoreKeys.Energy, 0) <= 0 && !unlimited && specialEnergy.Length == 0)
        {
            gf.BuyEnergy();
            return true;
        }
        if (currentEnergy <= 0)
        {
            if (rechargeEnd.Length > 0)
            {
                gf.Message("charging");
            }
            if (descNoEnergy.Length > 0)
            {
                gf.Message(descNoEnergy);
            }
            return true;
        }
        var candidates = gf.Candidates(container);
        if (candidates.Count == 0)
        {
            return true;
        }
        Tile choice;
        var stepKey = determinatated ? StoreKeys.Step(name) : null;
        if (stepKey != null)
        {
            // The stored step wraps round the candidates: step 7 with 3 candidates picks index 1.
            // Abs keeps the index in range for a negative step, as the remainder takes its sign.
            choice = candidates[Math.Abs(Backend.GetInt(stepKey, 0) % candidates.Count)];
        }
        else
        {
            choice = candidates[services.random.Next(candidates.Count)];
        }
        var here = transform.position;
        if (gf.Spawn(here, choice, containerLocked, 100, 1) == null)
        {
            gf.Message("");
            return true;
        }
        gf.Vibrate(true);
        gf.Sfx("box", 1);
        if (!unlimited && energy && specialEnergy.Length == 0)
        {
            Backend.SetInt(StoreKeys.Energy, Backend.GetInt(StoreKeys.Energy, 0) - 1);
        }
        gf.TutorialAfterProduce(this);
        if (stepKey != null)
        {
            // The step advances only after a spawn, so a failed attempt offers the same candidate
            // next time.
            Backend.SetInt(stepKey, Backend.GetInt(stepKey, 0) + 1);
        }
        currentEnergy--;
        UpdateSpecialEnergy();
        if (currentEnergy > 0)
        {
            gf.Save();
            return true;
        }
        if (containerOnEndEnergy.Length > 0)
        {
            gf.Spawn(here, containerOnEndEnergy[services.random.Next(containerOnEndEnergy.Length)], false, 100, 1);
        }
        if (rechargeTimer > 0)
        {
            // The end is stored before the recharge starts and the board is saved, so the saved
            // item carries it.
            rechargeEnd = StoredTime.ToStored(ServerTime.now.AddMinutes(rechargeTimer));
            StartRecharge();
            gf.UpdateInfo(this);
            gf.Save();
            return true;
        }
        // With no recharge, an empty item is used up, unless it has special energy, which keeps it
        // in its cell without charges.
        if (specialEnergy.Length == 0)
        {
            Hide();
            return false;
        }
        gf.Save();
        return true;
    }

    private void Collect(GameField gf)
    {
        gf.Sfx("order", 1);
        // Moving under the board object takes the item out of its cell, so the save below no
        // longer finds it there.
        gameObject.SetParent(gf.gameObject, true);
        var target = gf.ResourceTarget(name);
        var move = GetComponent<TileMove>() ?? AddComponent<TileMove>();
        move.Move(target, OnCollected, 0.1f);
        gf.Save();
        if (!BoardTuning.DisableVibrateOnSpawnAndroid)
        {
            gf.Vibrate(true);
        }
    }

    private void OnCollected()
    {
        // The board is looked up again on landing, since it may have gone during the flight.
        var gf = GameField.instance;
        if (gf != null)
        {
            gf.Credit(name);
        }
        GameObject.Destroy(gameObject);
    }

    private void OpenLoot(GameField gf)
    {
        gf.Sfx("order", 1);
        Hide();
        gf.OpenLootBox(this);
        gf.Save();
        gf.Vibrate(true);
    }
}
