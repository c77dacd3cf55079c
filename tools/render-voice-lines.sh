#!/usr/bin/env bash
# Renders the game's spoken lines once with the espeak-ng speech synthesizer into
# src/Game/GameData/Audio/Voice/<key>.wav. The WAVs are committed; the build never runs this.
# The game trims the silence around each line and brings it to one level when it loads it.
set -euo pipefail

here="$(cd "$(dirname "$0")" && pwd)"
out="$here/../src/Game/GameData/Audio/Voice"

if ! command -v espeak-ng >/dev/null 2>&1; then
    echo "espeak-ng is missing; installing it (Debian package espeak-ng)" >&2
    if [ "$(id -u)" -eq 0 ]; then apt-get update && apt-get install -y espeak-ng
    else sudo apt-get update && sudo apt-get install -y espeak-ng; fi
fi

mkdir -p "$out"

# the announcer: a deep, unhurried voice
announcer=(-v en-us+m3 -p 22 -s 145 -a 160 -g 3)
# the parrot: high and quick
parrot=(-v en-gb+f4 -p 99 -s 215 -a 160 -g 1)

say() { # file, text, voice settings...
    local key="$1" text="$2"; shift 2
    espeak-ng "$@" -w "$out/$key.wav" "$text"
    echo "$key: $text"
}

say Announcer_Standard-01_Gutter       "Gutter ball!"        "${announcer[@]}"
say Announcer_Standard-02_Miss         "Missed!"             "${announcer[@]}"
say Announcer_Standard-03_Split        "Split!"              "${announcer[@]}"
say Announcer_Standard-04_Spare        "Spare!"              "${announcer[@]}"
say Announcer_Standard-05_Strike       "Strike!"             "${announcer[@]}"
say Announcer_Standard-06_Double       "Double!"             "${announcer[@]}"
say Announcer_Standard-07_Turkey       "Turkey!"             "${announcer[@]}"
say Announcer_Standard-08_Clover       "Clover!"             "${announcer[@]}"
say Announcer_Standard-09_HighFive     "High five!"          "${announcer[@]}"
say Announcer_Standard-10_SixPack      "Six pack!"           "${announcer[@]}"
say Announcer_Standard-11_LuckySeven   "Lucky seven!"        "${announcer[@]}"
say Announcer_Standard-12_Octopus      "Octopus!"            "${announcer[@]}"
say Announcer_Standard-13_GoldenTurkey "Golden turkey!"      "${announcer[@]}"
say Announcer_Standard-14_DimeBag      "Dime bag!"           "${announcer[@]}"
say Announcer_Standard-15_AcesHigh     "Aces high!"          "${announcer[@]}"
say Announcer_Standard-16_DirtyDozen   "Dirty dozen!"        "${announcer[@]}"
say Announcer_Standard-17_PerfectGame  "Perfect game!"       "${announcer[@]}"

say Announcer_Parrot-01_thePlank       "Walk the plank!"     "${parrot[@]}"
say Announcer_Parrot-02_Miss           "Missed, matey!"      "${parrot[@]}"
say Announcer_Parrot-03_Split          "Split! Arr!"         "${parrot[@]}"
say Announcer_Parrot-04_Spare          "Spare, matey!"       "${parrot[@]}"
say Announcer_Parrot-05_Strike         "Strike! Arr!"        "${parrot[@]}"
say Announcer_Parrot-06_Double         "Double! Arr!"        "${parrot[@]}"
say Announcer_Parrot-07_Turkey         "Turkey! Turkey!"     "${parrot[@]}"
say Announcer_Parrot-08_Clover         "Clover! Arr!"        "${parrot[@]}"
say Announcer_Parrot-09_HighFive       "High five, matey!"   "${parrot[@]}"
say Announcer_Parrot-10_SixPack        "Six pack! Arr!"      "${parrot[@]}"
say Announcer_Parrot-11_LuckySeven     "Lucky seven!"        "${parrot[@]}"
say Announcer_Parrot-12_Octopus        "Octopus! Arr!"       "${parrot[@]}"
say Announcer_Parrot-13_GoldenTurkey   "Golden turkey!"      "${parrot[@]}"
say Announcer_Parrot-14_DimeBag        "Dime bag, matey!"    "${parrot[@]}"
say Announcer_Parrot-15_AcesHigh       "Aces high! Arr!"     "${parrot[@]}"
say Announcer_Parrot-16_DirtyDozen     "Dirty dozen!"        "${parrot[@]}"
say Announcer_Parrot-17_PerfectGame    "Perfect game! Shiver me timbers!" "${parrot[@]}"
