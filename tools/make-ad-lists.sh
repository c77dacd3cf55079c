#!/usr/bin/env bash
# Makes the in-house ad lists the game reads, src/Game/GameData/Ads/AdBannerData and AdInterstitialData,
# from their tab-separated sources in tools/ads/*.tsv: the table's text (without its final line feed)
# encrypted with AES-256 in ECB mode, PKCS7 padding, under the shared key, written as Base64 on one line.
# The key is the "SharedKey" of src/Game/GameData/Configuration.json unless TENPIN_SHARED_KEY is set.
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
repo="$(cd "$here/.." && pwd)"
config="$repo/src/Game/GameData/Configuration.json"
key="${TENPIN_SHARED_KEY:-$(sed -n 's/^[[:space:]]*"SharedKey"[[:space:]]*:[[:space:]]*"\([A-Za-z0-9]*\)".*/\1/p' "$config")}"
if [[ ! "$key" =~ ^[A-Za-z0-9]{32}$ ]]; then
    echo "make-ad-lists: the shared key must be 32 ASCII letters and digits" >&2
    exit 1
fi
hexkey="$(printf '%s' "$key" | od -An -tx1 | tr -d ' \n')"
out="$repo/src/Game/GameData/Ads"
mkdir -p "$out"
for name in AdBannerData AdInterstitialData; do
    src="$here/ads/$name.tsv"
    printf '%s' "$(cat "$src")" | openssl enc -aes-256-ecb -K "$hexkey" | base64 -w0 > "$out/$name.tmp"
    mv "$out/$name.tmp" "$out/$name"
    echo "made $out/$name"
done
