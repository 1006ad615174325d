#!/usr/bin/env bash
# Makes the downloadable builds: self-contained (no .NET needed on the player's machine), one archive per
# platform, named with the game's version (the <Version> of src/Game/NitroLane.csproj).
#
#   tools/publish.sh [--out DIR] [RID...]      RIDs: linux-x64 win-x64 osx-arm64 (default: all three)
#
# Writes DIR/NitroLane-VERSION-RID.tar.gz (Linux, macOS) or .zip (Windows); DIR defaults to ./dist.
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
out="$root/dist"
rids=()
while [ $# -gt 0 ]; do
    case "$1" in
        --out) out=$2; shift 2 ;;
        linux-x64|win-x64|osx-arm64) rids+=("$1"); shift ;;
        *) echo "publish.sh: unknown argument '$1' (RIDs: linux-x64 win-x64 osx-arm64)" >&2; exit 2 ;;
    esac
done
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)

version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/src/Game/NitroLane.csproj")
[ -n "$version" ] || { echo "publish.sh: no <Version> in src/Game/NitroLane.csproj" >&2; exit 1; }
mkdir -p "$out"
out=$(cd "$out" && pwd)
stage_root=$(mktemp -d "${TMPDIR:-/tmp}/nitrolane-publish.XXXXXX")
trap 'rm -rf "$stage_root"' EXIT

for rid in "${rids[@]}"; do
    name="NitroLane-$version-$rid"
    stage="$stage_root/$name"
    echo "== $name"
    # ReadyToRun: the game's code ships compiled, so start-up does not wait for the JIT. No trimming: scenes
    # and templates name their component types, which are found by reflection.
    dotnet publish "$root/src/Game/NitroLane.csproj" -c Release -r "$rid" --self-contained true \
        -p:PublishReadyToRun=true -p:DebugType=none -p:GenerateDocumentationFile=false \
        -o "$stage" --nologo -v quiet
    case "$rid" in
        linux-*)
            cp "$root/tools/Publish/NitroLane.desktop" "$root/tools/Publish/install-desktop-entry.sh" "$stage/"
            cp "$root/src/Game/Assets/Resources/Common/UI/Sprites/AppIcon.png" "$stage/nitrolane.png"
            chmod +x "$stage/NitroLane" "$stage/install-desktop-entry.sh"
            tar -C "$stage_root" -czf "$out/$name.tar.gz" "$name"
            echo "   $out/$name.tar.gz" ;;
        osx-*)
            chmod +x "$stage/NitroLane"
            tar -C "$stage_root" -czf "$out/$name.tar.gz" "$name"
            echo "   $out/$name.tar.gz" ;;
        win-*)
            rm -f "$out/$name.zip"
            (cd "$stage_root" && zip -qr "$out/$name.zip" "$name")
            echo "   $out/$name.zip" ;;
    esac
done
