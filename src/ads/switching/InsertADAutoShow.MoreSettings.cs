namespace Lumwick.Orvu.Product;

public sealed partial class InsertADAutoShow
{
    /// <summary>The switches and temporary blocks by which a sub-app holds the automatic interstitial back.</summary>
    public sealed class MoreSettings
    {
        public bool tempDisable;
        public bool dontShowAtFirstEntry;
        public bool dontShowWhenSwitchToSubApp;
        public bool dontShowWhenSwitchBackSubApp;

        /// <summary>Pauses the sub-apps' downloads while the interstitial opens.</summary>
        public bool interruptSubAppDownloads;

        private bool _blockedForTime;
        private int _blockedSwitches;

        public bool Disabled
        {
            get
            {
                var blockedByCount = _blockedSwitches > 0;
                Note($"InsertADAutoShow:Disable:{Disable}, tempDisable:{tempDisable}, _disableForSeconds:{_blockedForTime}, "
                    + $"_disableForCountsFlag:{blockedByCount}");
                return Disable || tempDisable || _blockedForTime || blockedByCount;
            }
        }

        /// <summary>Blocks the next switches. One that is blocked for another reason counts too.</summary>
        public void DisableForCounts(int count)
        {
            if (count < 1)
            {
                Log.Info("InsertADAutoShow:禁用插屏计数小于等于0，跳过");
                return;
            }

            Log.Info($"InsertADAutoShow:禁用插屏计数功能开始,计数:{count}");
            _blockedSwitches = count;
        }

        public void RemoveDisableForCounts()
        {
            Log.Info("InsertADAutoShow:禁用插屏计数功能提前恢复");
            _blockedSwitches = 0;
        }

        /// <summary>Counts one blocked switch.</summary>
        public void CheckDisableCounts()
        {
            if (_blockedSwitches > 0 && --_blockedSwitches == 0)
                Log.Info("InsertADAutoShow:禁用插屏计数恢复");
        }

        /// <summary>Blocks for so much game time from now, whatever was left of an earlier block.</summary>
        public void DisableForSeconds(float seconds)
        {
            Note($"InsertADAutoShow:倒计时禁用插屏功能开始,计时:{seconds}s");
            _blockedForTime = true;
            UnsafeGlobalTimer.RemoveAll(this);
            UnsafeGlobalTimer.AddTimeout(this, ResumeDisableForSeconds, seconds);
        }

        public void RemoveDisableForSeconds()
        {
            Note("InsertADAutoShow:倒计时禁用插屏功能提前恢复");
            UnsafeGlobalTimer.RemoveAll(this);
            _blockedForTime = false;
        }

        public void ResumeDisableForSeconds()
        {
            _blockedForTime = false;
            Note("InsertADAutoShow:倒计时禁用插屏功能恢复");
        }
    }
}
