/*
 * Measures a transfer's waits for progress and for Wi-Fi: the polling code starts, stops and
 * resets it, and a frame loop ticks it down.
 */
namespace Lumwick.Orvu.Product;

public sealed partial class GoogleAssetDownloadInfo
{
    /// <summary>A countdown in seconds that tells the log what it does.</summary>
    private sealed class WaitTimer(string name)
    {
        private bool _isWaiting;
        private float _fullTime;
        private float _timeLeft;

        /// <summary>
        /// A stopped countdown is not timed out, whatever time it has left.
        /// </summary>
        public bool IsTimeout => _isWaiting && _timeLeft <= 0f;

        /// <summary>A running countdown is not restarted.</summary>
        public void StartWaiting(float seconds)
        {
            if (_isWaiting)
                return;

            Log.Info($"[{name}]开始倒计时{seconds}秒");
            _isWaiting = true;
            _fullTime = _timeLeft = seconds;
        }

        public void StopWaiting()
        {
            if (_isWaiting)
                Log.Info($"[{name}]停止倒计时");

            _isWaiting = false;
        }

        public void ResetTimer()
        {
            // Whole seconds are compared: from 60, a drop to 59.9 is logged, while a second reset
            // before the next tick is silent.
            if ((int)_timeLeft != (int)_fullTime)
                Log.Info($"[{name}]剩余{MathF.Round(_fullTime)}秒");

            _timeLeft = _fullTime;
        }

        public void Tick(float seconds)
        {
            if (_isWaiting)
                _timeLeft -= seconds;
        }
    }
}
