#!/usr/bin/env bash
# The UI gallery in a real window, driven by replayed clicks: the two-button popup's right button calls its
# callback and hides the popup; while the loading overlay is up a click on a button beneath reaches nothing;
# the picture of the overlay is a real one; no exception in the log. Then the same in Vietnamese.
set -uo pipefail
mkdir -p out
script="$PWD/out/ci-gallery.txt"
printf '%s\n' "20 down 190 288" "22 up 190 288" "60 down 790 482" "62 up 790 482" \
              "90 down 190 368" "92 up 190 368" "100 down 190 128" "102 up 190 128" > "$script"
for lang in en vi; do
  shot="$PWD/out/ci-gallery-$lang.png"; log="out/ci-gallery-$lang.log"; data=$(mktemp -d)
  rm -f "$shot"
  timeout 300 xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project app -- --scene UiGallery --language "$lang" \
    --input "$script" --frames 110 --screenshot "$shot" --data-dir "$data" > "$log" 2>&1
  rc=$?; rm -rf "$data"
  if [ $rc -ne 0 ]; then echo "the gallery exited with $rc ($lang)"; tail -20 "$log"; exit 1; fi
  python3 .ci/png_check.py "$shot" || exit 1
  if grep -q " EXCEP \|Unhandled exception" "$log"; then echo "an exception in the log ($lang)"; grep -A5 " EXCEP " "$log" | head; exit 1; fi
  grep -q "Gallery: right button pressed" "$log" || { echo "the popup's right button did not call back ($lang)"; tail -20 "$log"; exit 1; }
  grep -q "Gallery: gallery_loading" "$log" || { echo "the loading overlay was not shown ($lang)"; exit 1; }
  if grep -q "Gallery: gallery_popup" "$log"; then echo "a click went through the loading overlay ($lang)"; exit 1; fi
done
echo "gallery: popup answered, overlay blocked, pictures real, in en and vi"
