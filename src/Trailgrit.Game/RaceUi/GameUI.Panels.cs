using Trailgrit.Platform.Audio;
using Trailgrit.Platform.Core;
using Trailgrit.Platform.UI;

namespace Trailgrit.Game.RaceUi;

public sealed partial class GameUI
{
    /// <summary>The screen's four panels and what each holds, set by the scene.</summary>
    public sealed class Panels
    {
        public GameStart gameStart { get; set; } = new();
        public GamePlay gamePlay { get; set; } = new();
        public GamePuased gamePuased { get; set; } = new();
        public GameFinish gameFinish { get; set; } = new();

        /// <summary>The countdown and, when leaving, the fade and the loading bar.</summary>
        public sealed class GameStart
        {
            public GameObject? root { get; set; }

            /// <summary>The countdown text; the sound source on its object plays the count and start sounds.</summary>
            public Label? startTimeUI { get; set; }

            public GameObject? loading { get; set; }
            public Image? loadingBar { get; set; }
            public ScreenFade? FadeBackGround { get; set; }
        }

        /// <summary>What the player reads while driving.</summary>
        public sealed class GamePlay
        {
            public GameObject? root { get; set; }
            public Image? wrongWay { get; set; }
            public Image? driftWheel { get; set; }
            public Image? brakeWarning { get; set; }
            public Label? bestTime { get; set; }
            public Label? driftText { get; set; }

            /// <summary>The multiplier; the pulse on its object is its animation.</summary>
            public Label? driftXText { get; set; }

            public Label? penaltyText { get; set; }
        }

        public sealed class GamePuased
        {
            public GameObject? root { get; set; }
            public Toggle? audioToggle { get; set; }
            public Toggle? musicToggle { get; set; }
        }

        /// <summary>The result: times, stars and what the race paid.</summary>
        public sealed class GameFinish
        {
            public GameObject? root { get; set; }
            public Label? yourTime { get; set; }
            public Label? penaltyTime { get; set; }
            public Label? bestTime { get; set; }
            public Label? racePrize { get; set; }
            public Label? driftPrize { get; set; }
            public Label? totalPrize { get; set; }
            public StarClass stars { get; set; } = new();
        }

        /// <summary>Three target times, seconds, and the star each earns.</summary>
        public sealed class StarClass
        {
            public float Star1Time { get; set; }
            public float Star2Time { get; set; }
            public float Star3Time { get; set; }
            public Image? Star1 { get; set; }
            public Image? Star2 { get; set; }
            public Image? Star3 { get; set; }
        }
    }

    /// <summary>The race music and the countdown's two sounds.</summary>
    public sealed class Sounds
    {
        public AudioSource? music { get; set; }
        public AudioClip? countDown { get; set; }
        public AudioClip? countStart { get; set; }
    }
}
