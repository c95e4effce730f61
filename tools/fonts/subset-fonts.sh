#!/usr/bin/env bash
# Remakes src/Game/content/fonts from Debian's fonts; rerun after adding or changing texts.
# Needs: apt-get install fonts-nanum fonts-ipafont-gothic python3-fonttools
set -euo pipefail
here="$(cd "$(dirname "$0")" && pwd)"
# Debian's own python3 has the fonttools package; another python3 first on PATH may not.
exec /usr/bin/python3 "$here/subset_fonts.py" "$@"
