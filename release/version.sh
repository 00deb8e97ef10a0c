#!/usr/bin/env bash
# Prints the dotted number MSBuild and the app bundle take for a release's version:
#
#   release/version.sh VERSION tag|commit
#
# A version from a tag (or given with --version) gives its leading number: 1.2.0-3-gabcdef gives 1.2.0.
# A bare commit (no tag yet) gives the <Version> of Directory.Build.props, even when its short hash
# happens to start with digits. Each part must be a number MSBuild takes (0 to 65535).
set -euo pipefail
root="$(cd "$(dirname "$0")/.." && pwd)"
fail() { echo "release: $*" >&2; exit 1; }

[ $# -eq 2 ] || fail "usage: release/version.sh VERSION tag|commit"
version="$1"
case "$2" in
    tag) short="$(printf '%s' "$version" | grep -oE '^[0-9]+(\.[0-9]+){0,3}' || true)" ;;
    commit) short="" ;;
    *) fail "the version's source is \"$2\"; it must be tag or commit" ;;
esac
if [ -z "$short" ]; then
    short="$(sed -n 's:.*<Version>\([0-9][0-9.]*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -n 1)"
    [ -n "$short" ] || fail "no dotted version in \"$version\" nor in Directory.Build.props"
fi
for part in ${short//./ }; do
    [ "${#part}" -le 5 ] && [ "$part" -le 65535 ] || fail "version \"$version\" gives $short, and $part is more than the 65535 a part of it may be"
done
printf '%s\n' "$short"
