#!/usr/bin/env bash
# Builds the release archives of the game:
#   checkpoint-rush-<version>-linux-x64.tar.gz   the program, a .desktop entry and hicolor icons
#   checkpoint-rush-<version>-win-x64.zip        the program, with its icon and names in the .exe
#   checkpoint-rush-<version>-osx-arm64.zip      Checkpoint Rush.app
#   checkpoint-rush-<version>-osx-x64.zip        Checkpoint Rush.app
#   SHA256SUMS                                   the checksum of each archive
# Each holds LICENSE and THIRD-PARTY-NOTICES.txt. Every build is self-contained (no .NET needed on the
# player's machine) and compiled ahead of time with ReadyToRun, which works for every target from any
# machine (native AOT would need each target's own system and does not suit the game's scene loading).
#
#   release/build.sh [--out FOLDER] [--version VERSION] [RID...]
#
# The version is the tag on HEAD, or else `git describe --tags`, or else the short hash of HEAD; a leading
# "v" is dropped.
# A target that cannot be built (its runtime pack cannot be restored, say) is reported and the others
# are still made; the script then ends with exit code 1.
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
cd "$root"

out="$root/out/release"
version=""
rids=()
while [ $# -gt 0 ]; do
    case "$1" in
        --out) out="$2"; shift 2 ;;
        --version) version="$2"; shift 2 ;;
        -h|--help) sed -n '2,17p' "$0" | sed 's/^# \{0,1\}//'; exit 0 ;;
        -*) echo "release: unknown option $1" >&2; exit 2 ;;
        *) rids+=("$1"); shift ;;
    esac
done
if [ "${#rids[@]}" -eq 0 ]; then rids=(linux-x64 win-x64 osx-arm64 osx-x64); fi

fail() { echo "release: $*" >&2; exit 1; }

source=tag
if [ -z "$version" ]; then
    if ! version="$(git describe --tags --exact-match 2>/dev/null || git describe --tags 2>/dev/null)"; then
        version="$(git rev-parse --short HEAD 2>/dev/null || true)"
        source=commit
    fi
    [ -n "$version" ] || fail "no version: this is not a git checkout; pass --version"
fi
version="${version#v}"
# The version names the archives and goes into Info.plist: letters, digits and . _ + - only.
printf '%s' "$version" | grep -qE '^[A-Za-z0-9._+-]+$' || fail "version \"$version\" has characters an archive name or Info.plist cannot take"
# MSBuild and the app bundle want a dotted number (release/version.sh says which); the full text is kept
# as the informational version the game shows.
short="$("$root/release/version.sh" "$version" "$source")"

# Files every archive carries from the root of the repository.
for f in LICENSE THIRD-PARTY-NOTICES.txt; do
    [ -f "$root/$f" ] || fail "$f is missing at the root of the repository; every archive must carry it"
done
icons="$root/assets/icon"
for f in checkpoint-rush.icns checkpoint-rush-512.png; do
    [ -f "$icons/$f" ] || fail "assets/icon/$f is missing (dotnet run --project tools/IconGen draws the icons)"
done

echo "release: version $version ($short) for ${rids[*]}"
mkdir -p "$out"
out="$(cd "$out" && pwd)"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

notices() {
    cp "$root/LICENSE" "$root/THIRD-PARTY-NOTICES.txt" "$1/"
}

publish() {
    local rid="$1" dest="$2"
    dotnet publish src/Desktop/Desktop.csproj -c Release -r "$rid" --self-contained -v q -nologo \
        -p:PublishReadyToRun=true \
        -p:Version="$short" -p:InformationalVersion="$version" -p:IncludeSourceRevisionInInformationalVersion=false \
        -p:PublishDocumentationFiles=false \
        -o "$dest" >&2
}

package_linux() {
    local rid="$1" name="$2" dir="$work/$2"
    publish "$rid" "$dir" || return 1
    notices "$dir" || return 1
    cp release/linux/checkpoint-rush.desktop "$dir/" || return 1
    for size in 16 32 48 64 128 256 512; do
        mkdir -p "$dir/share/icons/hicolor/${size}x${size}/apps" &&
            cp "$icons/checkpoint-rush-$size.png" "$dir/share/icons/hicolor/${size}x${size}/apps/checkpoint-rush.png" || return 1
    done
    tar -C "$work" -czf "$out/$name.tar.gz" "$name" || return 1
    echo "$name.tar.gz"
}

package_windows() {
    local rid="$1" name="$2" dir="$work/$2"
    publish "$rid" "$dir" || return 1
    notices "$dir" || return 1
    (cd "$work" && rm -f "$out/$name.zip" && zip -qr -X "$out/$name.zip" "$name") || return 1
    echo "$name.zip"
}

package_macos() {
    local rid="$1" name="$2" dir="$work/$2"
    local app="$dir/Checkpoint Rush.app"
    mkdir -p "$app/Contents/MacOS" "$app/Contents/Resources" || return 1
    publish "$rid" "$app/Contents/MacOS" || return 1
    sed -e "s/@VERSION@/$short/" release/macos/Info.plist > "$app/Contents/Info.plist" || return 1
    printf 'APPL????' > "$app/Contents/PkgInfo" || return 1
    cp "$icons/checkpoint-rush.icns" "$app/Contents/Resources/checkpoint-rush.icns" || return 1
    notices "$app/Contents/Resources" && notices "$dir" || return 1
    chmod +x "$app/Contents/MacOS/checkpoint-rush" || return 1
    # zip keeps the executable bits, which the .app needs on the Mac.
    (cd "$work" && rm -f "$out/$name.zip" && zip -qr -X -y "$out/$name.zip" "$name") || return 1
    echo "$name.zip"
}

built=()
failed=()
for rid in "${rids[@]}"; do
    name="checkpoint-rush-$version-$rid"
    echo "release: building $rid"
    case "$rid" in
        win-*|osx-*) if ! command -v zip >/dev/null; then
                echo "release: $rid could not be built: zip is not installed (apt-get install zip)" >&2
                failed+=("$rid"); continue
            fi ;;
    esac
    case "$rid" in
        linux-*) kind=package_linux ;;
        win-*) kind=package_windows ;;
        osx-*) kind=package_macos ;;
        *) echo "release: $rid is not a target this script packages" >&2; failed+=("$rid"); continue ;;
    esac
    if archive="$($kind "$rid" "$name" | tail -n 1)" && [ -n "$archive" ]; then
        built+=("$archive")
    else
        echo "release: $rid could not be built (see the dotnet publish lines above); going on with the others" >&2
        failed+=("$rid")
    fi
done

if [ "${#built[@]}" -gt 0 ]; then
    (cd "$out" && sha256sum "${built[@]}" > SHA256SUMS)
fi
for a in "${built[@]}"; do echo "release: made $out/$a"; done
if [ "${#failed[@]}" -gt 0 ]; then
    echo "release: not built: ${failed[*]}" >&2
    exit 1
fi
echo "release: checksums in $out/SHA256SUMS"
