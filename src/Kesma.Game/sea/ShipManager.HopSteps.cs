using System.Collections;

namespace Kesma.Game.Sea;

public sealed partial class ShipManager
{
    /// <summary>
    /// A boarding or a landing as steps, for the manager to keep and begin again at every hop. Run, it does
    /// what the routine <c>start; wait a hop; finish</c> does (a landing has a second hop before its controls
    /// return), in the same frames.
    /// </summary>
    sealed class HopSteps(ShipManager owner, bool boarding) : IEnumerator
    {
        int step = -1;
        int level;
        PlayerSeat? seat;
        Dock? dock;

        public object? Current { get; private set; }

        /// <summary>Begun and not yet at its end: another hop must not begin these steps again meanwhile.</summary>
        public bool inUse => step >= 0 && (boarding ? owner.boarding : owner.landing) is { isRunning: true };

        public HopSteps Begin()
        {
            step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (step)
            {
                case 0:
                    step = 1;
                    if (boarding)
                    {
                        if (!owner.StartBoarding(out level, out seat)) return End();
                    }
                    else dock = owner.StartLanding();
                    Current = owner.hopWait;
                    return true;
                case 1:
                    step = 2;
                    if (boarding)
                    {
                        owner.FinishBoarding(level, seat!);
                        return End();
                    }
                    owner.LandingHop(dock);
                    Current = owner.hopWait;
                    return true;
                case 2:
                    owner.ReturnLandControls();
                    return End();
                default:
                    return End();
            }
        }

        bool End()
        {
            step = -1;
            Current = null;
            seat = null;
            dock = null;
            return false;
        }

        public void Reset() => Begin();
    }
}
